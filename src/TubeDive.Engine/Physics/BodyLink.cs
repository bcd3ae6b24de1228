using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// Which body a collider belongs to: the one on its own object or on the nearest parent. The
/// answer is kept with the chain of parents it was found through, and found again when that
/// chain changes (reparenting), when a body appears or goes (the world's body version), or when
/// the body dies. Checking costs one pointer per level; the parent is kept inline, so the usual
/// shallow hierarchy touches nothing beyond the transforms. Held by value inside its collider.
/// </summary>
internal struct BodyLink<TBody>
    where TBody : Component
{
    private Transform? _parent;
    private Transform[]? _above;
    private int _length;
    private int _version;
    private TBody? _body;

    /// <summary>The body for <paramref name="own"/>; <paramref name="bodyVersion"/> is never 0, so a fresh link always looks.</summary>
    public TBody? Find(Transform own, int bodyVersion)
    {
        if (!IsCurrent(own, bodyVersion))
        {
            Resolve(own, bodyVersion);
        }

        return _body;
    }

    private readonly bool IsCurrent(Transform own, int bodyVersion)
    {
        if (_version != bodyVersion || (_body != null && !_body.IsAlive))
        {
            return false;
        }

        Transform t = own;
        for (int i = 0; i < _length; i++)
        {
            Transform? parent = t.Parent;
            if (parent == null || !ReferenceEquals(parent, i == 0 ? _parent : _above![i - 1]))
            {
                return false;
            }

            t = parent;
        }

        // Without a body the chain runs to the root, which must still be a root.
        return _body != null || t.Parent == null;
    }

    private void Resolve(Transform own, int bodyVersion)
    {
        _version = bodyVersion;
        _length = 0;
        _parent = null;
        if (_above != null)
        {
            Array.Clear(_above);
        }

        _body = own.GameObject.GetComponent<TBody>();
        Transform t = own;
        while (_body == null && t.Parent != null)
        {
            t = t.Parent;
            if (_length == 0)
            {
                _parent = t;
            }
            else
            {
                if (_above == null || _length - 1 == _above.Length)
                {
                    Array.Resize(ref _above, Math.Max(4, (_above?.Length ?? 0) * 2));
                }

                _above[_length - 1] = t;
            }

            _length++;
            _body = t.GameObject.GetComponent<TBody>();
        }
    }
}
