using System.Numerics;
using TubeDive.Engine.Desktop.Rendering;

namespace TubeDive.Desktop.Tests.Rendering;

public sealed class SpaceConversionTests
{
    [Fact]
    public void A_model_matrix_becomes_the_mirror_on_both_sides_and_places_points_mirrored()
    {
        Matrix4x4 model = Matrix4x4.CreateScale(2f, 3f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(1f, 2f, 7f);
        Matrix4x4 expected = SpaceConversion.Mirror * model * SpaceConversion.Mirror;
        Matrix4x4 actual = SpaceConversion.ToWindow(model);
        Assert.Equal(expected, actual);

        // A point of the (mirrored) mesh lands on the mirror image of where the engine puts it.
        var local = new Vector3(0.3f, -0.2f, 0.5f);
        Vector3 engine = Vector3.Transform(SpaceConversion.ToWindow(local), model);
        Vector3 window = Vector3.Transform(local, actual);
        Assert.True(Vector3.Distance(SpaceConversion.ToWindow(engine), window) < 1e-5f);
        Assert.True(actual.GetDeterminant() > 0f, "the winding must be kept");
    }

    [Fact]
    public void An_instance_carries_its_colour_in_the_last_row_and_its_translation_in_the_last_column()
    {
        Matrix4x4 m = SpaceConversion.ToInstance(Matrix4x4.CreateTranslation(1f, 2f, 3f), new Color32(255, 0, 51, 255));
        Assert.Equal((1f, 2f, -3f), (m.M14, m.M24, m.M34));
        Assert.Equal((1f, 0f, 0.2f, 1f), (m.M41, m.M42, m.M43, m.M44));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 1f)]
    [InlineData(0.25f, 0.5f, 1f, 1f, 0.3f)]
    [InlineData(0f, 0f, 2f, 3f, 0f)]
    [InlineData(-1.5f, 7.25f, 0.5f, 4f, 0.75f)]
    public void Texture_offset_and_scale_act_on_the_engines_upward_v(float offsetU, float offsetV, float scaleU, float scaleV, float meshT)
    {
        // Our meshes' t runs down from the picture's top: engine v = 1 − t. The engine asks for
        // v' = v·scale + offset, so the shader must give t' = 1 − v'.
        Vector4 tt = TextureTransform.FromEngine(new Vector2(offsetU, offsetV), new Vector2(scaleU, scaleV));
        float v = 1f - meshT;
        Assert.Equal(1f - ((v * scaleV) + offsetV), (meshT * tt.W) + tt.Y, 4);
        Assert.Equal((0.5f * scaleU) + offsetU, (0.5f * tt.Z) + tt.X, 4);
    }
}
