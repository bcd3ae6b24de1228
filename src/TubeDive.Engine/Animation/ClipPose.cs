using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Animation;

/// <summary>
/// Poses a rig procedurally: sets the local transforms under <paramref name="root"/> (the
/// animated object) for <paramref name="time"/> seconds into the clip (already wrapped into
/// the clip for a looping clip, held at its length for one that does not loop). Runs every
/// frame: look up the transforms it moves once, not on every call.
/// </summary>
public delegate void ClipPose(Transform root, float time);
