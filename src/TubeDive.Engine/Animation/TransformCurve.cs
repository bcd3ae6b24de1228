/*
 * Holds one curve's keys as parallel arrays sorted by time, and writes the value blended for a
 * given time straight into a target transform. The constructor sorts the keys and converts Euler
 * angles to quaternions once, so Apply only has to search and blend. Apply keeps nothing between
 * calls, so times may come in any order, and it overwrites just the local value that Property
 * selects.
 */
using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Animation;

/// <summary>
/// Keys of one local transform value of one object under an animated root, blended linearly
/// (rotations the shortest way). Before the first key the first value holds; after the last,
/// the last.
/// </summary>
internal sealed class TransformCurve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;
    /// <summary>
    /// Parallel to the times for a LocalRotation curve, empty for the others, which blend the raw
    /// vectors.
    /// </summary>
    private readonly Quaternion[] _rotations;

    public TransformCurve(string path, CurveProperty property, Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException($"The {property} curve of '{path}' needs at least one key.", nameof(keys));
        }

        // Sorts a copy, so the caller's array keeps its order; the end checks and binary search in
        // Apply need ascending times.
        var sorted = (Keyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Path = path;
        Property = property;
        _times = new float[sorted.Length];
        _values = new Vector3[sorted.Length];
        _rotations = property == CurveProperty.LocalRotation ? new Quaternion[sorted.Length] : Array.Empty<Quaternion>();
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = sorted[i].Time;
            _values[i] = sorted[i].Value;
            if (property == CurveProperty.LocalRotation)
            {
                _rotations[i] = EngineMath.FromEuler(sorted[i].Value);
            }
        }
    }

    /// <summary>Where the driven object is: '/'-separated child names from the root ("" = the root itself), or a bone name.</summary>
    public string Path { get; }

    public CurveProperty Property { get; }

    public void Apply(Transform target, float time)
    {
        int last = _times.Length - 1;
        int i;
        float t;
        if (time <= _times[0])
        {
            i = 0;
            t = 0f;
        }
        else if (time >= _times[last])
        {
            i = last;
            t = 0f;
        }
        else
        {
            i = Array.BinarySearch(_times, time);
            if (i >= 0)
            {
                t = 0f;
            }
            else
            {
                // A miss gives the complement of the first later key's index. With keys at 0, 1
                // and 3 and time 2, that index is 2, so i is 1 and t is (2 - 1) / 2 = 0.5.
                i = ~i - 1;
                float span = _times[i + 1] - _times[i];
                t = span > 0f ? (time - _times[i]) / span : 0f;
            }
        }

        // With t at 0 the key blends with itself, which keeps j inside the arrays when i is the
        // last key.
        int j = t > 0f ? i + 1 : i;
        switch (Property)
        {
            case CurveProperty.LocalPosition:
                target.LocalPosition = Vector3.Lerp(_values[i], _values[j], t);
                break;
            case CurveProperty.LocalScale:
                target.LocalScale = Vector3.Lerp(_values[i], _values[j], t);
                break;
            default:
                target.LocalRotation = Quaternion.Slerp(_rotations[i], _rotations[j], t);
                break;
        }
    }
}
