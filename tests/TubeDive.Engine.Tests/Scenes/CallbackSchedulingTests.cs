/*
 * Checks how ComponentCallbackTable.For turns a component type into the set of frame callbacks it
 * should be scheduled for. The small private components override different methods with empty
 * bodies, since the override itself is what counts and not what it does.
 */
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tests.Scenes;

public sealed class CallbackSchedulingTests
{
    /// <summary>
    /// Expected flags travel as int and are cast back in the test. Awake, OnEnable and OnDestroy
    /// add no flag, so the first type gives None.
    /// </summary>
    public static TheoryData<Type, int> Types => new()
    {
        { typeof(AwakeAndEnableOnly), (int)ComponentCallbacks.None },
        { typeof(UpdateOnly), (int)ComponentCallbacks.Update },
        { typeof(InheritsUpdate), (int)ComponentCallbacks.Update },
        { typeof(StartFixedLate), (int)(ComponentCallbacks.Start | ComponentCallbacks.FixedUpdate | ComponentCallbacks.LateUpdate) },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Only_the_frame_callbacks_a_type_or_its_bases_override_are_scheduled(Type type, int expected)
    {
        Assert.Equal((ComponentCallbacks)expected, ComponentCallbackTable.For(type));
    }

    private sealed class AwakeAndEnableOnly : Component
    {
        protected internal override void Awake()
        {
        }

        protected internal override void OnEnable()
        {
        }
    }

    private class UpdateOnly : Component
    {
        protected internal override void Update()
        {
        }
    }

    /// <summary>
    /// Gets Update from its base only. Its own OnDestroy override adds nothing, so the result
    /// equals that of UpdateOnly.
    /// </summary>
    private sealed class InheritsUpdate : UpdateOnly
    {
        protected internal override void OnDestroy()
        {
        }
    }

    private sealed class StartFixedLate : Component
    {
        protected internal override void Start()
        {
        }

        protected internal override void FixedUpdate()
        {
        }

        protected internal override void LateUpdate()
        {
        }
    }
}
