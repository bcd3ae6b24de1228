using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Utils;

/// <summary>
/// Base of every component of which the game keeps exactly one live instance, reached from
/// anywhere through <see cref="Instance"/>. A second copy (for example the one in a scene that
/// is loaded again) removes its own object when it wakes, so the first one stays in charge.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static T? instance;

    /// <summary>Set by the scene builder: the object then lives across scene loads.</summary>
    protected internal bool dontDestroyOverload;

    /// <summary>
    /// The live instance, or null (with an error in the log) when there is none. An instance
    /// whose object has been destroyed counts as absent. Reading never creates an instance.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var current = instance;
            if (current == null || !current.IsAlive)
            {
                Log.Error(string.Format("No Instance of type {0} is found", typeof(T).Name));
                return null;
            }

            return current;
        }
    }

    /// <summary>Whether a live instance exists; asks without logging anything.</summary>
    public static bool HasInstance => instance != null && instance.IsAlive;

    /// <summary>Runs once when the component is created; derived classes use <see cref="CustomAwake"/>.</summary>
    protected sealed override void Awake()
    {
        var current = instance;
        if (current != null && current.IsAlive && !ReferenceEquals(current, this))
        {
            Destroy(GameObject);
            return;
        }

        instance = (T)this;
        if (dontDestroyOverload)
        {
            DontDestroyOnLoad(GameObject);
        }

        CustomAwake();
    }

    /// <summary>The creation-time set-up of a single-instance component.</summary>
    protected virtual void CustomAwake()
    {
    }
}
