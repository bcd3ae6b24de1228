using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>
/// Whether two shapes overlap, asked of a real host: one shape is put under a body, the other
/// is a static trigger, and one fixed step runs. Both ways round are tried and must agree, so
/// every shape pair is checked in both argument orders of the narrow phase.
/// </summary>
internal static class OverlapProbe
{
    public static bool Touches(Action<GameObject> first, Action<GameObject> second)
    {
        bool forward = Run(first, second);
        bool backward = Run(second, first);
        Assert.True(forward == backward, $"The overlap test gave {forward} one way round and {backward} the other.");
        return forward;
    }

    private static bool Run(Action<GameObject> moving, Action<GameObject> still)
    {
        var journal = new List<string>();
        using var host = TestHosts.Create(new SceneDefinition("Overlap", scene =>
        {
            var m = scene.CreateObject("moving");
            m.AddComponent<Rigidbody>();
            m.AddComponent<Rigidbody2D>();
            moving(m);
            var s = scene.CreateObject("still");
            still(s);
            foreach (var c in s.GetComponents<Collider>())
            {
                c.IsTrigger = true;
            }

            foreach (var c in s.GetComponents<Collider2D>())
            {
                c.IsTrigger = true;
            }

            s.Listen(journal);
        }));
        host.Step(0.02f);
        return journal.Count > 0;
    }
}
