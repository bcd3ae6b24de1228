namespace TubeDive.Engine.Tests.Physics;

/// <summary>Overlap of each shape pair through a real host, including rotated and scaled shapes whose bounds overlap while they do not.</summary>
public sealed class OverlapTests
{
    // A unit cube at the origin against a unit cube placed and turned (pitch, yaw, roll in degrees).
    [Theory]
    [InlineData(0.9f, 0f, 0f, 0f, 0f, 0f, true)]
    [InlineData(1.0f, 0f, 0f, 0f, 0f, 0f, true)] // faces touching
    [InlineData(1.01f, 0f, 0f, 0f, 0f, 0f, false)]
    [InlineData(0.6f, 0.6f, 0.6f, 0f, 0f, 0f, true)]
    [InlineData(1.15f, 0f, 0f, 0f, 0f, 45f, true)] // only the turned box's corner reaches in
    [InlineData(1.25f, 0f, 0f, 0f, 0f, 45f, false)]
    [InlineData(1.1f, 1.1f, 0f, 0f, 0f, 45f, false)] // bounds overlap, the diagonal face keeps them apart
    [InlineData(0f, 0.6f, 1.2f, 45f, 45f, 0f, true)]
    [InlineData(0f, 0.7f, 1.3f, 45f, 45f, 0f, false)] // apart only along an edge-by-edge axis
    public void Box_against_box(float x, float y, float z, float pitch, float yaw, float roll, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(
            a => a.Box(),
            b => b.Place(x, y, z, pitch, yaw, roll).Box()));
    }

    [Fact]
    public void A_spinning_bar_is_a_turned_box_at_every_angle()
    {
        // A 4 × 0.2 × 0.2 bar turned about y; a small cube 1.5 out along x is met only at 0° and 180°
        // of these angles, though the bar's bounds reach it up to 45° either side.
        for (int angle = 0; angle < 360; angle += 15)
        {
            bool expected = angle is 0 or 180;
            int a = angle;
            Assert.True(
                expected == OverlapProbe.Touches(c => c.Place(1.5f, 0f, 0f).Box(0.2f, 0.2f, 0.2f), bar => bar.Place(0f, 0f, 0f, 0f, a, 0f).Box(4f, 0.2f, 0.2f)),
                $"at {a}°");
        }
    }

    // A unit cube turned about y against a ball.
    [Theory]
    [InlineData(0f, 0.65f, 0f, 0f, 0.2f, true)]
    [InlineData(0f, 0.75f, 0f, 0f, 0.2f, false)]
    [InlineData(45f, 0.85f, 0f, 0f, 0.2f, true)] // the turned box's corner
    [InlineData(45f, 0.6f, 0f, 0.6f, 0.2f, false)] // bounds overlap, the face is 0.35 away
    [InlineData(0f, 0.6f, 0.6f, 0.6f, 0.2f, true)] // near the cube's own corner
    [InlineData(0f, 0.65f, 0.65f, 0.65f, 0.2f, false)]
    public void Sphere_against_box(float yaw, float x, float y, float z, float radius, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(
            box => box.Place(0f, 0f, 0f, 0f, yaw, 0f).Box(),
            ball => ball.Place(x, y, z).Sphere(radius)));
    }

    [Theory]
    [InlineData(1.9f, true)] // a box scaled to 4 units along x reaches 2
    [InlineData(2.1f, false)]
    public void Box_size_scales_with_the_object(float x, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(
            box => box.Scaled(4f, 1f, 1f).Box(),
            ball => ball.Place(x, 0f, 0f).Sphere(0.05f)));
    }

    [Theory]
    [InlineData(1.45f, true)] // radius 0.5 at scale 2 reaches 1, the cube's face is at 0.5
    [InlineData(1.55f, false)]
    public void Sphere_radius_scales_with_the_object(float x, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(
            box => box.Box(),
            ball => ball.Place(x, 0f, 0f).Scaled(2f, 2f, 2f).Sphere(0.5f)));
    }

    // A capsule of radius 0.3 and height 2 (pitch/roll turn it) against a unit cube turned about y.
    [Theory]
    [InlineData(0.75f, 0f, 0f, 0f, 0f, 0f, true)]
    [InlineData(0.85f, 0f, 0f, 0f, 0f, 0f, false)]
    [InlineData(0.75f, 0f, 0.75f, 0f, 0f, 0f, false)] // bounds overlap, the cube's vertical edge is 0.35 away
    [InlineData(0.7f, 0f, 0.7f, 0f, 0f, 0f, true)]
    [InlineData(0f, 1.45f, 0f, 0f, 0f, 0f, true)] // the lower round end dips under the top face
    [InlineData(0f, 1.55f, 0f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0.75f, 0f, 0f, 0f, 90f, true)] // lying along x over the top face
    [InlineData(0f, 0.85f, 0f, 0f, 0f, 90f, false)]
    [InlineData(0f, 0.75f, 1.2f, 90f, 0f, 0f, true)] // lying along z, its end over the cube
    [InlineData(0.9f, 0f, 0f, 0f, 45f, 0f, true)] // against the turned cube's edge, 0.707 out
    [InlineData(1.05f, 0f, 0f, 0f, 45f, 0f, false)]
    [InlineData(0.9f, 0.9f, 0f, 0f, 0f, 45f, false)] // tilted across the corner's diagonal, passing 0.57 from it
    [InlineData(0.7f, 0.7f, 0f, 0f, 0f, 45f, true)]
    public void Capsule_against_box(float x, float y, float z, float pitch, float boxYaw, float roll, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(
            box => box.Place(0f, 0f, 0f, 0f, boxYaw, 0f).Box(),
            capsule => capsule.Place(x, y, z, pitch, 0f, roll).Capsule(0.3f, 2f)));
    }

    // Two capsules of radius 0.3 and height 2; the second is placed and turned.
    [Theory]
    [InlineData(0.55f, 0f, 0f, 0f, 0f, true)]
    [InlineData(0.65f, 0f, 0f, 0f, 0f, false)]
    [InlineData(0f, 1.9f, 0f, 0f, 0f, true)] // end to end, segments 0.5 apart
    [InlineData(0f, 2.1f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0f, 0.55f, 0f, 90f, true)] // crossing at right angles
    [InlineData(0f, 0f, 0.65f, 0f, 90f, false)]
    [InlineData(0.5f, 1.4f, 0f, 0f, 90f, false)] // lying across above the first one's end
    [InlineData(0.5f, 1.1f, 0f, 0f, 90f, true)]
    public void Capsule_against_capsule(float x, float y, float z, float pitch, float roll, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(
            a => a.Capsule(0.3f, 2f),
            b => b.Place(x, y, z, pitch, 0f, roll).Capsule(0.3f, 2f)));
    }

    // A capsule of radius 0.3 and height 2 against a ball of radius 0.2.
    [Theory]
    [InlineData(0.45f, 0.6f, 0f, true)] // beside the straight part
    [InlineData(0.55f, 0.6f, 0f, false)]
    [InlineData(0f, 1.15f, 0f, true)] // above the round end (its tip is at 1.0)
    [InlineData(0f, 1.25f, 0f, false)]
    [InlineData(0.42f, 1.02f, 0f, false)] // bounds overlap, the round end curves away
    public void Capsule_against_sphere(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(
            capsule => capsule.Capsule(0.3f, 2f),
            ball => ball.Place(x, y, z).Sphere(0.2f)));
    }

    [Theory]
    [InlineData(0.35f, 0f, 0.2f, true)] // sphere–sphere
    [InlineData(0.45f, 0f, 0.2f, false)]
    public void Sphere_against_sphere(float x, float y, float radius, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(a => a.Sphere(0.2f), b => b.Place(x, y, 0f).Sphere(radius)));
    }

    // A unit square turned about z against a circle of radius 0.2.
    [Theory]
    [InlineData(0f, 0.65f, 0f, true)]
    [InlineData(0f, 0.75f, 0f, false)]
    [InlineData(45f, 0.85f, 0f, true)] // the turned square's corner
    [InlineData(45f, 0.55f, 0.55f, false)] // bounds overlap, the face is 0.28 away
    [InlineData(0f, 0.6f, 0.6f, true)]
    public void Rectangle_against_circle(float roll, float x, float y, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(
            box => box.Place(0f, 0f, 0f, 0f, 0f, roll).Rect2D(),
            circle => circle.Place(x, y, 0f).Circle2D(0.2f)));
    }

    [Theory]
    [InlineData(1.15f, 0f, 45f, true)]
    [InlineData(1.1f, 1.1f, 45f, false)] // bounds overlap, the diagonal keeps them apart
    [InlineData(0.95f, 0.95f, 0f, true)]
    public void Rectangle_against_rectangle(float x, float y, float roll, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(a => a.Rect2D(), b => b.Place(x, y, 0f, 0f, 0f, roll).Rect2D()));
    }

    [Theory]
    [InlineData(0.35f, true)]
    [InlineData(0.45f, false)]
    public void Circle_against_circle(float x, bool expected)
    {
        Assert.Equal(expected, OverlapProbe.Touches(a => a.Circle2D(0.2f), b => b.Place(x, 0f, 5f).Circle2D(0.2f)));
    }
}
