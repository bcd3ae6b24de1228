/*
 * Runs the objects and components of one host through Awake, OnEnable, Start, the per-frame
 * phases, OnDisable and OnDestroy. Attaching lists a component for its phases at once, but wakes
 * it directly only when no construction batch is open; otherwise it waits until the outermost
 * batch closes. Flags on the objects and components decide which callbacks are due, and they are
 * written before each callback so that re-entrant calls see the new state. Destroying only marks
 * and queues; ProcessDestroys later runs the callbacks and removes objects, and CompactLists then
 * drops dead components from the phase lists.
 */
using System.Numerics;
using TubeDive.Engine.Hosting;

namespace TubeDive.Engine.Scenes;

/// <summary>
/// Every object of a host and the lifecycle rules that tie them together: creation and
/// two-phase wake-up, activation, the per-phase callback lists, deferred destruction and
/// find by tag or type.
/// </summary>
internal sealed class World
{
    /// <summary>
    /// Kept in creation order, which is therefore the order in which the find methods see objects.
    /// </summary>
    private readonly List<GameObject> _objects = new();
    /// <summary>
    /// The three phase lists are filled by Attach before a component is awake and shrink only in
    /// CompactLists, so RunPhase has to test each entry before calling it.
    /// </summary>
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _startQueue = new();
    /// <summary>
    /// Mirrors the membership of _startQueue, so a component switched off and on again before its
    /// Start is queued only once.
    /// </summary>
    private readonly HashSet<Component> _queuedForStart = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The top batch collects newly attached components. An empty stack means that a component
    /// wakes as soon as it is attached.
    /// </summary>
    private readonly Stack<ConstructionBatch> _construction = new();
    /// <summary>
    /// Holds the objects passed to Destroy, not their descendants; RemoveNow gathers those from the
    /// hierarchy.
    /// </summary>
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    /// <summary>
    /// Callbacks run inside Propagate can call it again, so each running call needs a list of its
    /// own rather than one shared buffer.
    /// </summary>
    private readonly Stack<List<GameObject>> _listPool = new();
    private long _nextId;
    private bool _listsDirty;

    public World(GameHost host)
    {
        Host = host;
        // Marked loaded from the start because Findable rejects objects whose scene is not loaded.
        Persistent = new Scene(this, "DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    public GameHost Host { get; }

    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public int ObjectCount => _objects.Count;

    internal long NextId() => _nextId++;

    // ---- construction ----

    public GameObject CreateObject(string name, Scene scene, Transform? parent)
    {
        // The parent's scene wins over the argument, so that a hierarchy stays within one scene.
        var go = new GameObject(this, name, parent?.GameObject.Scene ?? scene);
        _objects.Add(go);
        if (parent != null)
        {
            go.Transform.LinkParent(parent);
            // TryAwake reads this flag, so components added under an inactive parent stay asleep
            // until Propagate activates the object.
            go.ActiveInHierarchy = parent.GameObject.ActiveInHierarchy;
        }
        else
        {
            // Roots lists only objects without a parent; Reparent and RemoveNow rely on that when
            // they take an object out.
            go.Scene.Roots.Add(go);
        }

        return go;
    }

    public void Attach(GameObject go, Component component)
    {
        if (!go.IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{go.Name}'.");
        }

        component.Bind(go);
        go.ComponentList.Add(component);
        var callbacks = component.Callbacks;
        if (callbacks.Has(ComponentCallbacks.FixedUpdate))
        {
            _fixedUpdate.Add(component);
        }

        if (callbacks.Has(ComponentCallbacks.Update))
        {
            _update.Add(component);
        }

        if (callbacks.Has(ComponentCallbacks.LateUpdate))
        {
            _lateUpdate.Add(component);
        }

        // InConstruction makes TryAwake and RefreshEnabled hold back, even if the build changes
        // activity before its batch is closed.
        if (_construction.Count > 0)
        {
            component.InConstruction = true;
            _construction.Peek().Components.Add(component);
        }
        else
        {
            WakeOne(component);
        }
    }

    /// <summary>
    /// Each batch must be closed with EndConstruction or set aside with SuspendConstruction,
    /// innermost first, because both expect it on top of the stack.
    /// </summary>
    public ConstructionBatch BeginConstruction(Scene scene)
    {
        var batch = new ConstructionBatch(scene);
        _construction.Push(batch);
        return batch;
    }

    /// <summary>Closes a build. Nested builds join the enclosing one; the outermost wakes its components.</summary>
    public void EndConstruction(ConstructionBatch batch, bool wake)
    {
        var top = _construction.Pop();
        if (!ReferenceEquals(top, batch))
        {
            throw new InvalidOperationException("Scene builds were closed out of order.");
        }

        // The components stay in construction and wake is ignored here. If the outer build adds A,
        // a nested one B and C, and the outer then D, they wake as A, B, C, D.
        if (_construction.Count > 0)
        {
            _construction.Peek().Components.AddRange(batch.Components);
            batch.Components.Clear();
            return;
        }

        // With wake false the components remain in the batch, still marked as in construction,
        // until the caller passes them to Wake, as Instantiate does.
        if (wake)
        {
            Wake(batch.Components);
        }
    }

    /// <summary>Suspends an unfinished asynchronous build between frames.</summary>
    public void SuspendConstruction(ConstructionBatch batch)
    {
        // The batch keeps its components, still asleep. With it off the stack, components attached
        // by other code between frames do not get drawn into the unfinished build.
        var top = _construction.Pop();
        if (!ReferenceEquals(top, batch))
        {
            throw new InvalidOperationException("Scene builds were suspended out of order.");
        }
    }

    public void ResumeConstruction(ConstructionBatch batch) => _construction.Push(batch);

    public GameObject Instantiate(Prefab prefab, Transform? parent, Scene? scene, Vector3? position = null, Quaternion? rotation = null)
    {
        Scene target = parent?.GameObject.Scene ?? scene ?? Host.SceneManager.ActiveScene;
        var batch = BeginConstruction(target);
        GameObject root;
        try
        {
            root = CreateObject(prefab.Name, target, parent);
            root.Tag = prefab.Tag;
            root.Layer = prefab.Layer;
            // Placement comes before Build and before any waking, so Awake and OnEnable already
            // run with the requested position and rotation.
            if (position.HasValue)
            {
                root.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                root.Transform.Rotation = rotation.Value;
            }

            prefab.Build(root);
        }
        finally
        {
            // The finally keeps the stack balanced when Build throws. Waking is left until after
            // it, so a failed build leaves by the exception without waking its components.
            EndConstruction(batch, wake: false);
        }

        // Inside another build the components have already moved to the enclosing batch, and
        // waking them is left to the outermost one.
        if (_construction.Count == 0)
        {
            Wake(batch.Components);
        }

        return root;
    }

    /// <summary>
    /// Wakes freshly built components: every Awake first (in creation order), then OnEnable, so
    /// that each OnEnable can rely on everything the build made being awake.
    /// </summary>
    public void Wake(List<Component> components)
    {
        // All flags are cleared before the first Awake, because that callback may activate or
        // enable a later component of the same build, which would be held back while still marked.
        for (int i = 0; i < components.Count; i++)
        {
            components[i].InConstruction = false;
        }

        for (int i = 0; i < components.Count; i++)
        {
            TryAwake(components[i]);
        }

        for (int i = 0; i < components.Count; i++)
        {
            RefreshEnabled(components[i]);
        }
    }

    private void WakeOne(Component component)
    {
        TryAwake(component);
        RefreshEnabled(component);
    }

    private void TryAwake(Component c)
    {
        // Enabled is not tested, so a disabled component still gets its Awake. One on an inactive
        // object is passed over here and gets another chance when Propagate activates the object.
        if (c.Awoken || c.InConstruction || !c.IsAlive || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        // Set before the call, so an Awake that leads back here cannot run a second time.
        c.Awoken = true;
        Host.Invoke(c, Callback.Awake);
    }

    /// <summary>Brings OnEnable/OnDisable in line with the component's flags and its object's activity.</summary>
    public void RefreshEnabled(Component c)
    {
        // For example, an awake and enabled component on an inactive object gives false; if
        // EnabledInWorld is already false, no callback runs.
        bool desired = c.IsAlive && c.Awoken && !c.InConstruction && c.Enabled && c.GameObject.ActiveInHierarchy;
        if (desired == c.EnabledInWorld)
        {
            return;
        }

        // Recorded before the callback, so a callback that switches the component again is
        // compared with the current state.
        c.EnabledInWorld = desired;
        if (desired)
        {
            // RunPhase requires Started. A component with a Start callback therefore waits for
            // RunStarts before its first update, while one without it counts as started right
            // here.
            if (!c.Started)
            {
                if (c.Callbacks.Has(ComponentCallbacks.Start))
                {
                    if (_queuedForStart.Add(c))
                    {
                        _startQueue.Add(c);
                    }
                }
                else
                {
                    c.Started = true;
                }
            }

            Host.Invoke(c, Callback.OnEnable);
        }
        else
        {
            Host.Invoke(c, Callback.OnDisable);
        }
    }

    // ---- activation ----

    public void SetActive(GameObject go, bool value)
    {
        if (go.ActiveSelf == value)
        {
            return;
        }

        // Under an inactive parent only this flag changes: CollectActivation finds the object's
        // effective activity the same and no callback runs. The value takes effect once the parent
        // becomes active.
        go.ActiveSelf = value;
        Propagate(go);
    }

    private void Propagate(GameObject root)
    {
        var changed = RentList();
        try
        {
            bool parentActive = root.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
            // Every activity flag in the subtree is settled before the first callback, so
            // callbacks do not see a half-switched hierarchy.
            CollectActivation(root, parentActive, changed);
            if (changed.Count == 0)
            {
                return;
            }

            // The first entry speaks for all of them: an object is active only under an active
            // parent, so one change at the top can only turn descendants on or only turn them off.
            bool nowActive = changed[0].ActiveInHierarchy;
            if (nowActive)
            {
                // As in Wake, every Awake in the subtree runs before the first OnEnable.
                for (int i = 0; i < changed.Count; i++)
                {
                    var comps = changed[i].ComponentList;
                    for (int j = 0; j < comps.Count; j++)
                    {
                        TryAwake(comps[j]);
                    }
                }
            }

            for (int i = 0; i < changed.Count; i++)
            {
                var go = changed[i];
                var comps = go.ComponentList;
                // Count is read again on each turn, so a callback may attach a component here.
                // Visiting one that is already up to date does nothing, because RefreshEnabled
                // acts only on a difference.
                for (int j = 0; j < comps.Count; j++)
                {
                    RefreshEnabled(comps[j]);
                }

                if (!nowActive)
                {
                    Host.Coroutines.StopAllOn(go);
                }
            }
        }
        finally
        {
            ReturnList(changed);
        }
    }

    private static void CollectActivation(GameObject go, bool parentActive, List<GameObject> changed)
    {
        bool active = parentActive && go.ActiveSelf;
        // Descendants depend on this result and their own ActiveSelf, so an unchanged object ends
        // the walk. When a parent is switched off, a child that was already off is skipped with
        // everything below it.
        if (active == go.ActiveInHierarchy)
        {
            return;
        }

        go.ActiveInHierarchy = active;
        changed.Add(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectActivation(children[i].GameObject, active, changed);
        }
    }

    private List<GameObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<GameObject>();

    private void ReturnList(List<GameObject> list)
    {
        // Emptied before pooling, so the pool does not keep destroyed objects reachable.
        list.Clear();
        _listPool.Push(list);
    }

    // ---- hierarchy ----

    public void Reparent(Transform child, Transform? parent)
    {
        var go = child.GameObject;
        // Must come before LinkParent, since the old parent tells whether the object is listed
        // among its scene's roots.
        if (child.Parent == null)
        {
            go.Scene.Roots.Remove(go);
        }

        child.LinkParent(parent);
        if (!go.IsAlive && !_destroyQueue.Contains(go))
        {
            // Moved out from under a parent that is being destroyed: it still goes with it.
            _destroyQueue.Add(go);
        }

        if (parent == null)
        {
            go.Scene.Roots.Add(go);
        }
        else if (!ReferenceEquals(parent.GameObject.Scene, go.Scene))
        {
            // The whole subtree changes scene, not only the moved object. An object detached to no
            // parent keeps the scene it had.
            SetScene(go, parent.GameObject.Scene);
        }

        // Runs after linking because it reads the new parent's activity; if that leaves the
        // object's own activity unchanged, no callbacks follow.
        Propagate(go);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        // The entire hierarchy moves, even when go is a child deep within it.
        var root = go.Transform.Root.GameObject;
        if (ReferenceEquals(root.Scene, Persistent))
        {
            return;
        }

        // Has to precede SetScene, which overwrites the reference to the old scene.
        root.Scene.Roots.Remove(root);
        SetScene(root, Persistent);
        Persistent.Roots.Add(root);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SetScene(children[i].GameObject, scene);
        }
    }

    // ---- destruction ----

    public void Destroy(GameObject go)
    {
        if (!go.IsAlive)
        {
            return;
        }

        // The subtree is dead from this moment, so finds and phase passes skip it, while OnDisable
        // and OnDestroy wait for ProcessDestroys.
        MarkDead(go);
        _destroyQueue.Add(go);
    }

    public void Destroy(Component component)
    {
        if (component.Destroyed)
        {
            return;
        }

        // The component stays in its object's ComponentList until ProcessDestroys; until then this
        // flag is what makes RunPhase pass over it.
        component.Destroyed = true;
        _componentDestroyQueue.Add(component);
    }

    private static void MarkDead(GameObject go)
    {
        go.IsAlive = false;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDead(children[i].GameObject);
        }
    }

    /// <summary>Carries out the destroys requested during the frame.</summary>
    public void ProcessDestroys()
    {
        // Callbacks may destroy more; keep going until nothing is left.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                // Works on a copy with the queue already emptied, so destroys requested by the
                // callbacks land in the queue for another turn of the loop.
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    Retire(c);
                    c.GameObject.ComponentList.Remove(c);
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var roots = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                RemoveNow(roots);
            }
        }
    }

    /// <summary>Destroys objects at once: OnDisable for all that were enabled, then OnDestroy, then removal.</summary>
    public void RemoveNow(IReadOnlyList<GameObject> roots)
    {
        // An object can appear twice: destroying a child and then its parent in one frame gives
        // child, parent, child. The EnabledInWorld and Awoken flags keep its callbacks from
        // repeating.
        var all = new List<GameObject>();
        foreach (var root in roots)
        {
            MarkDead(root);
            CollectSubtree(root, all);
        }

        foreach (var go in all)
        {
            // Attach refuses dead objects, so a callback cannot add to the list being enumerated
            // through it.
            foreach (var c in go.ComponentList)
            {
                if (c.EnabledInWorld)
                {
                    c.EnabledInWorld = false;
                    Host.Invoke(c, Callback.OnDisable);
                }
            }
        }

        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
            {
                Retire(c);
            }

            Host.Coroutines.StopAllOn(go);
        }

        // Only the tops are detached; links inside a removed subtree stay as they are.
        foreach (var root in roots)
        {
            if (root.Transform.Parent != null)
            {
                root.Transform.LinkParent(null);
            }
            else
            {
                root.Scene.Roots.Remove(root);
            }
        }

        // The set folds duplicates and lets one pass over _objects remove everything, with the
        // survivors' order kept.
        var dead = new HashSet<GameObject>(all, ReferenceEqualityComparer.Instance);
        _objects.RemoveAll(dead.Contains);
        _listsDirty = true;
    }

    private void Retire(Component c)
    {
        c.Destroyed = true;
        if (c.EnabledInWorld)
        {
            c.EnabledInWorld = false;
            Host.Invoke(c, Callback.OnDisable);
        }

        // OnDestroy is paired with Awake: a component that never woke gets neither. Clearing the
        // flag makes a second Retire silent.
        if (c.Awoken)
        {
            c.Awoken = false;
            Host.Invoke(c, Callback.OnDestroy);
        }

        Host.Coroutines.StopAll(c);
        _listsDirty = true;
    }

    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i].GameObject, into);
        }
    }

    /// <summary>Every object of the given scenes, for an unload.</summary>
    public List<GameObject> RootsOf(IEnumerable<Scene> scenes)
    {
        // A separate list, so RemoveNow can take objects out of each scene's Roots while going
        // through the result.
        var roots = new List<GameObject>();
        foreach (var scene in scenes)
        {
            roots.AddRange(scene.Roots);
        }

        return roots;
    }

    // ---- per-frame passes ----

    public void RunStarts()
    {
        // Components queued by a Start called below wait for the next run. With 3 queued and 2
        // more added on the way, this run handles 3.
        int count = _startQueue.Count;
        if (count == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            var c = _startQueue[i];

            // Destroyed earlier in this frame (still enabled until the end-of-frame teardown).
            if (c.EnabledInWorld && !c.Started && c.IsAlive)
            {
                c.Started = true;
                Host.Invoke(c, Callback.Start);
            }
        }

        // Keep the ones that were switched off before they could start; they start when enabled.
        int write = 0;
        // Covers late additions too and compacts in place. From A started, B off, C started, D
        // new, it keeps B and D at 0 and 1, so write is 2 and the last two entries are cut.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (!c.Started && c.IsAlive)
            {
                _startQueue[write++] = c;
            }
            else
            {
                // Must leave the set together with the queue, or the two would disagree about what
                // is queued.
                _queuedForStart.Remove(c);
            }
        }

        _startQueue.RemoveRange(write, _startQueue.Count - write);
    }

    public void RunFixedUpdate() => RunPhase(_fixedUpdate, Callback.FixedUpdate);

    public void RunUpdate() => RunPhase(_update, Callback.Update);

    public void RunLateUpdate() => RunPhase(_lateUpdate, Callback.LateUpdate);

    private void RunPhase(List<Component> list, Callback callback)
    {
        // Components attached during the pass wait for the next one. The list may grow meanwhile
        // but must not shrink, so CompactLists must not be called from within a pass.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // Tested right before each call, so a component disabled or destroyed by an earlier
            // callback is already skipped in this same pass.
            if (c.EnabledInWorld && c.Started && !c.Destroyed && c.GameObject.IsAlive)
            {
                Host.Invoke(c, callback);
            }
        }
    }

    /// <summary>Drops dead components from the phase lists, once per frame at most.</summary>
    public void CompactLists()
    {
        // Retire and RemoveNow set the flag. Disabled components stay listed, since only those no
        // longer alive are dropped.
        if (!_listsDirty)
        {
            return;
        }

        _listsDirty = false;
        _fixedUpdate.RemoveAll(static c => !c.IsAlive);
        _update.RemoveAll(static c => !c.IsAlive);
        _lateUpdate.RemoveAll(static c => !c.IsAlive);
    }

    // ---- finding ----

    private static bool Findable(GameObject go, bool includeInactive) =>
        go.IsAlive && go.Scene.IsLoaded && (includeInactive || go.ActiveInHierarchy);

    /// <summary>
    /// Returns the earliest created match that is active and in a loaded scene, or null.
    /// </summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.CompareTag(tag) && Findable(go, false))
            {
                return go;
            }
        }

        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.CompareTag(tag) && Findable(go, false))
            {
                found.Add(go);
            }
        }

        return found.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!Findable(go, includeInactive))
            {
                continue;
            }

            var comps = go.ComponentList;
            for (int j = 0; j < comps.Count; j++)
            {
                // Tests the component's own Enabled flag rather than EnabledInWorld, so one that
                // has not had its OnEnable yet can be found. With includeInactive, disabled
                // components match as well.
                if (comps[j] is T match && comps[j].IsAlive && (includeInactive || comps[j].Enabled))
                {
                    return match;
                }
            }
        }

        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        // Matches come grouped by object in creation order, then in the order of each object's
        // components; with no match the array is empty.
        var found = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!Findable(go, includeInactive))
            {
                continue;
            }

            foreach (var c in go.ComponentList)
            {
                if (c is T match && c.IsAlive && (includeInactive || c.Enabled))
                {
                    found.Add(match);
                }
            }
        }

        return found.ToArray();
    }

    /// <summary>Everything, loaded or not (renderers walk this).</summary>
    public IReadOnlyList<GameObject> AllObjects => _objects;
}
