/*
 * Checks the arithmetic and the tree operations of Transform against values worked out by hand.
 * Local position, rotation and scale are what the tests set; world values are composed from them
 * up through the parents, and setting a world value converts it back into parent space. Positive
 * yaw turns forward (+z) towards +x, and positive pitch tips the nose down. Chain supplies a
 * three-level hierarchy with easy numbers, and the host is needed because transforms belong to
 * spawned objects. Comparisons allow for rounding except where exact values are expected to be
 * kept.
 */
using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// One host per test, since xUnit creates the class anew for each test and disposes of it
    /// afterwards.
    /// </summary>
    private readonly GameHost _host = TestHosts.Empty();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a parent the object becomes a root of the active scene.
    /// </summary>
    private Transform Make(string name, Transform? parent = null) => _host.Spawn(name, parent).Transform;

    /// <summary>parent at (10,0,0) turned 90° about y and scaled 2; child at local (1,0,0) turned 30° and stretched in y.</summary>
    private (Transform Parent, Transform Child, Transform Grandchild) Chain()
    {
        var parent = Make("parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = Make("child", parent);
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        child.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        child.LocalScale = new Vector3(1f, 3f, 1f);
        var grandchild = Make("grandchild", child);
        // One unit ahead of the child, so its world position depends on the rotation and scale of
        // both ancestors.
        grandchild.LocalPosition = new Vector3(0f, 0f, 1f);
        return (parent, child, grandchild);
    }

    [Fact]
    public void World_placement_composes_scale_then_rotation_then_translation_up_the_hierarchy()
    {
        var (_, child, grandchild) = Chain();

        // (1,0,0) scaled by 2, turned 90° right (x goes to −z), moved by (10,0,0).
        Approx.Equal(new Vector3(10f, 0f, -2f), child.Position);
        // Turns about the same axis add up: 90° + 30° = 120°.
        Approx.SameRotation(EngineMath.FromEuler(0f, 120f, 0f), child.Rotation);
        Approx.Angles(new Vector3(0f, 120f, 0f), child.EulerAngles);
        Approx.Equal(new Vector3(2f, 6f, 2f), child.LossyScale);

        // (0,0,1) turned 30° inside the child = (0.5, 0, 0.866), plus (1,0,0), then the parent's placement.
        Approx.Equal(new Vector3(10f + (2f * 0.8660254f), 0f, -3f), grandchild.Position);
        // A child's local position is a point in its parent's space, so both routes must reach the
        // same place, about (11.732, 0, -3).
        Approx.Equal(grandchild.Position, child.TransformPoint(new Vector3(0f, 0f, 1f)));
    }

    [Fact]
    public void Moving_or_turning_an_ancestor_updates_descendants_already_read()
    {
        var (parent, child, grandchild) = Chain();
        // Reads the world values before the ancestor changes, so that a remembered value which is
        // not refreshed would fail the checks below.
        _ = grandchild.Position;
        _ = child.Rotation;

        parent.LocalPosition = new Vector3(0f, 5f, 0f);
        Approx.Equal(new Vector3(0f, 5f, -2f), child.Position);

        // With the turn gone, the child's local (1,0,0) is only scaled by 2 and moved: (2,0,0) +
        // (0,5,0) = (2,5,0).
        parent.LocalRotation = Quaternion.Identity;
        Approx.Equal(new Vector3(2f, 5f, 0f), child.Position);
        Approx.Angles(new Vector3(0f, 30f, 0f), child.EulerAngles);
        Approx.Equal(new Vector3(2f + 1f, 5f, 2f * 0.8660254f), grandchild.Position);

        // The stretch applies before the child's own 30° turn: (0,0,4) becomes (2, 0, 3.464), plus
        // (1,0,0), times the parent's 2, gives (6, 0, 6.928) before the parent's height of 5 is
        // added.
        child.LocalScale = new Vector3(1f, 1f, 4f);
        Approx.Equal(new Vector3(6f, 5f, 8f * 0.8660254f), grandchild.Position);
        Approx.Equal(new Vector3(2f, 2f, 8f), grandchild.LossyScale);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-4.5f, 0.25f, 100f)]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other_under_skewing_parents(float x, float y, float z)
    {
        var parent = Make("parent");
        parent.LocalPosition = new Vector3(3f, -2f, 7f);
        parent.LocalEulerAngles = new Vector3(30f, 60f, 10f);
        // Unequal scales above a child turned by 45° skew its space, a case that a single
        // position, rotation and scale cannot express. The inverse therefore has to undo the
        // levels properly, not just divide by a combined scale.
        parent.LocalScale = new Vector3(2f, 0.5f, 3f);
        var child = Make("child", parent);
        child.LocalPosition = new Vector3(1f, 1f, -1f);
        child.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var point = new Vector3(x, y, z);

        Approx.Equal(point, child.InverseTransformPoint(child.TransformPoint(point)), 1e-3f);
        Approx.Equal(point, child.TransformPoint(child.InverseTransformPoint(point)), 1e-3f);

        // Setting a world position stores the parent-space point that lands there.
        child.Position = point;
        Approx.Equal(point, child.Position, 1e-3f);
        Approx.Equal(parent.InverseTransformPoint(point), child.LocalPosition, 1e-3f);
    }

    [Fact]
    public void Setting_a_world_rotation_under_a_turned_parent_stores_the_difference_locally()
    {
        var parent = Make("parent");
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var child = Make("child", parent);

        child.Rotation = EngineMath.FromEuler(0f, 135f, 0f);
        Approx.SameRotation(EngineMath.FromEuler(0f, 135f, 0f), child.Rotation);
        // The parent's turn is taken off: 135° − 90° = 45°.
        Approx.Angles(new Vector3(0f, 45f, 0f), child.LocalEulerAngles);

        child.EulerAngles = new Vector3(0f, 80f, 0f);
        // 80° − 90° = −10°, which reads back as 350° because angles are reported from 0 up to 360.
        Approx.Angles(new Vector3(0f, 350f, 0f), child.LocalEulerAngles);
        Approx.Angles(new Vector3(0f, 80f, 0f), child.EulerAngles);
    }

    [Theory]
    [InlineData(350f, 10f, 180f, 350f, 10f, 180f)]
    [InlineData(-10f, 370f, -90f, 350f, 10f, 270f)]
    [InlineData(0f, 720f, 0f, 0f, 0f, 0f)]
    public void Local_euler_angles_read_back_as_set_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Make("t");

        t.LocalEulerAngles = new Vector3(x, y, z);

        // Exact equality: angles set by the caller come back wrapped by whole turns (−10 to 350,
        // 370 to 10, 720 to 0), without rounding from a trip through the quaternion.
        Assert.Equal(new Vector3(ex, ey, ez), t.LocalEulerAngles);
        Approx.SameRotation(EngineMath.FromEuler(x, y, z), t.LocalRotation);

        // Moving keeps the angles; a rotation given as a quaternion reads back as the same turn in 0–360.
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(ex, ey, ez), t.LocalEulerAngles);
        t.LocalRotation = EngineMath.FromEuler(x, y, z);
        Vector3 read = t.LocalEulerAngles;
        // Compared as rotations, because different sets of three angles can describe the same
        // turn.
        Approx.SameRotation(t.LocalRotation, EngineMath.FromEuler(read));
        // The upper bound lies just under 360, so a full turn has to read as 0.
        Assert.All(new[] { read.X, read.Y, read.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void Axes_follow_the_rotation_and_LookAt_points_forward_at_the_target()
    {
        var t = Make("t");
        t.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        Approx.Equal(Vector3.UnitX, t.Forward);
        Approx.Equal(-Vector3.UnitZ, t.Right);
        Approx.Equal(Vector3.UnitY, t.Up);

        t.Position = new Vector3(1f, 1f, 1f);
        // The target lies straight along −z from (1,1,1), so the result does not depend on the 90°
        // turn set earlier.
        t.LookAt(new Vector3(1f, 1f, -5f));
        Approx.Equal(-Vector3.UnitZ, t.Forward);
        Approx.Equal(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Translate_moves_along_own_axes_by_default_and_along_world_axes_on_request()
    {
        var parent = Make("parent");
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var t = Make("t", parent);
        t.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        t.Translate(new Vector3(0f, 0f, 1f));
        // Own forward is world +x after the 90° turn. The distance is in world units, so the
        // parent's scale does not double it; it halves the local value instead.
        Approx.Equal(new Vector3(1f, 0f, 0f), t.Position);
        Approx.Equal(new Vector3(0.5f, 0f, 0f), t.LocalPosition);

        t.Translate(new Vector3(0f, 0f, 1f), Space.World);
        Approx.Equal(new Vector3(1f, 0f, 1f), t.Position);

        // The overload with three numbers also uses the object's own axes. Its up axis is still
        // the world's, because it was turned only about y.
        t.Translate(0f, 2f, 0f);
        Approx.Equal(new Vector3(1f, 2f, 1f), t.Position);
    }

    [Fact]
    public void Rotate_turns_about_own_axes_by_default_and_about_world_axes_on_request()
    {
        var own = Make("own");
        own.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        var world = Make("world");
        world.LocalEulerAngles = new Vector3(30f, 0f, 0f);

        // The two objects start alike, so the difference comes from the order of the turns: here
        // the new turn is applied inside the existing tilt, below it is applied on top of it.
        own.Rotate(new Vector3(0f, 90f, 0f));
        world.Rotate(new Vector3(0f, 90f, 0f), Space.World);

        // About its own (tilted) up axis the nose swings level to the right; about the world's
        // up axis it keeps its downward tilt.
        Approx.Equal(Vector3.UnitX, own.Forward);
        Approx.Equal(new Vector3(0.8660254f, -0.5f, 0f), world.Forward);
        Approx.Angles(new Vector3(30f, 90f, 0f), world.LocalEulerAngles);
    }

    [Fact]
    public void SetParent_keeping_world_placement_recomputes_the_local_values()
    {
        var (parent, _, _) = Chain();
        var t = Make("t");
        t.LocalPosition = new Vector3(4f, 5f, 6f);
        t.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        t.LocalScale = new Vector3(4f, 4f, 4f);

        t.SetParent(parent);

        Assert.Same(parent, t.Parent);
        Approx.Equal(new Vector3(4f, 5f, 6f), t.Position);
        Approx.SameRotation(EngineMath.FromEuler(0f, 45f, 0f), t.Rotation);
        // The parent's scale is uniform, so the world scale can be kept exactly: 4 / 2 = 2
        // locally.
        Approx.Equal(new Vector3(4f, 4f, 4f), t.LossyScale);
        Approx.Equal(new Vector3(2f, 2f, 2f), t.LocalScale);
        // 45° − 90° = −45°, read back as 315°.
        Approx.Angles(new Vector3(0f, 315f, 0f), t.LocalEulerAngles);

        // Detaching also keeps the world placement by default, so the values set before the first
        // SetParent return as local ones.
        t.SetParent(null);

        Assert.Null(t.Parent);
        Assert.Contains(t.GameObject, _host.SceneManager.ActiveScene.RootObjects);
        Approx.Equal(new Vector3(4f, 5f, 6f), t.Position);
        Approx.Equal(new Vector3(4f, 4f, 4f), t.LocalScale);
    }

    [Fact]
    public void SetParent_without_keeping_world_placement_keeps_the_local_values()
    {
        var (parent, _, _) = Chain();
        var t = Make("t");
        t.LocalPosition = new Vector3(1f, 0f, 0f);
        t.LocalEulerAngles = new Vector3(0f, 30f, 0f);

        t.SetParent(parent, worldPositionStays: false);

        Assert.Equal(new Vector3(1f, 0f, 0f), t.LocalPosition);
        Assert.Equal(new Vector3(0f, 30f, 0f), t.LocalEulerAngles);
        Assert.Equal(Vector3.One, t.LocalScale);
        // The local values are the same as those of the child in Chain, so the object lands in the
        // same spot.
        Approx.Equal(new Vector3(10f, 0f, -2f), t.Position);
        Assert.DoesNotContain(t.GameObject, _host.SceneManager.ActiveScene.RootObjects);
        // A newly attached object goes to the end of its parent's children.
        Assert.Equal(parent.ChildCount - 1, t.GetSiblingIndex());
    }

    [Fact]
    public void An_object_cannot_go_under_itself_or_its_own_descendant()
    {
        var (parent, child, grandchild) = Chain();

        // Allowing this would close a loop, and walking up the parents, as world placement and
        // Root do, would not come to an end.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(grandchild));
        Assert.Throws<InvalidOperationException>(() => child.SetParent(child));

        // The refused calls must leave the tree untouched, so the links are checked after the
        // exceptions.
        Assert.Null(parent.Parent);
        Assert.Same(parent, child.Parent);
        Assert.Same(child, grandchild.Parent);
        Assert.Same(parent, grandchild.Root);
        Assert.True(grandchild.IsChildOf(parent));
        Assert.False(parent.IsChildOf(grandchild));
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed_for_children_and_roots()
    {
        var root = Make("root");
        var a = Make("a", root);
        var b = Make("b", root);
        var c = Make("c", root);
        // Reads the children afresh on each call, giving their one-letter names in sibling order.
        string Order() => string.Concat(Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));

        Assert.Equal("abc", Order());
        Assert.Equal(2, c.GetSiblingIndex());

        c.SetAsFirstSibling();
        Assert.Equal("cab", Order());
        // The index is the final place after the move: taking "a" out of "cab" leaves "cb", and
        // putting it at 2 gives "cba".
        a.SetSiblingIndex(2);
        Assert.Equal("cba", Order());
        c.SetAsLastSibling();
        Assert.Equal("bac", Order());
        // An index past the end is clamped to the last place instead of throwing.
        b.SetSiblingIndex(99);
        Assert.Equal("acb", Order());
        Assert.Equal(1, c.GetSiblingIndex());

        var other = Make("other");
        // Roots are siblings of one another within the scene; "root" was made first, so "other" is
        // at 1.
        Assert.Equal(1, other.GetSiblingIndex());
        other.SetAsFirstSibling();
        Assert.Equal(new[] { "other", "root" }, _host.SceneManager.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.Equal(1, root.GetSiblingIndex());
    }

    [Fact]
    public void Find_looks_up_direct_children_by_name_or_by_a_path()
    {
        var (parent, child, grandchild) = Chain();
        // A second child with the same name, added later, so Find must settle the tie by sibling
        // order and return the first.
        var twin = Make("child", parent);

        Assert.Same(child, parent.Find("child"));
        Assert.Same(grandchild, parent.Find("child/grandchild"));
        // A plain name is looked up among direct children only; deeper objects need the path.
        Assert.Null(parent.Find("grandchild"));
        Assert.Null(parent.Find("child/nothing"));
        Assert.Null(parent.Find("nothing"));
        Assert.NotSame(twin, parent.Find("child"));
    }
}
