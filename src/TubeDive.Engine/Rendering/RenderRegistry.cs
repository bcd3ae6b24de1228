using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// Everything a renderer draws, kept up to date by the components themselves: each registers
/// when it is switched on (enabled on an active object) and leaves when it is switched off or
/// destroyed. A backend walks these lists once per frame instead of the scene; reading them
/// allocates nothing. Each list is in the order its components were switched on.
/// </summary>
/// <remarks>
/// What a renderer draws for one camera: every <see cref="MeshRenderer"/>,
/// <see cref="SpriteRenderer"/>, <see cref="TextLabel3D"/> and <see cref="ParticleSystem"/>
/// listed here whose <c>Visible</c> flag is set and whose object's layer is in the camera's
/// <see cref="Camera.CullingMask"/>, lit by the <see cref="Lights"/> and the ambient light of
/// <see cref="Settings"/>. Cameras draw in ascending <see cref="Camera.Depth"/> (see
/// <see cref="GetCamerasInDrawOrder"/>).
/// </remarks>
public sealed class RenderRegistry
{
    private readonly List<Texture> _artRequests = new();
    private readonly List<Component> _drawRequests = new();

    private readonly RenderSettings _noScene = new();
    private readonly Func<Scene>? _activeScene;

    /// <param name="activeScene">The scene whose settings the view uses; none gives the defaults.</param>
    internal RenderRegistry(Func<Scene>? activeScene = null) => _activeScene = activeScene;

    /// <summary>Enabled cameras.</summary>
    public RenderList<Camera> Cameras { get; } = new(static c => c.RegistrySlot, static (c, i) => c.RegistrySlot = i);

    /// <summary>Enabled mesh renderers (visible or not; check <see cref="Renderer.Visible"/>).</summary>
    public RenderList<MeshRenderer> MeshRenderers { get; } = new(static r => r.RegistrySlot, static (r, i) => r.RegistrySlot = i);

    /// <summary>Enabled sprite renderers (visible or not).</summary>
    public RenderList<SpriteRenderer> SpriteRenderers { get; } = new(static r => r.RegistrySlot, static (r, i) => r.RegistrySlot = i);

    /// <summary>Enabled 3D text labels (visible or not).</summary>
    public RenderList<TextLabel3D> TextLabels { get; } = new(static t => t.RegistrySlot, static (t, i) => t.RegistrySlot = i);

    /// <summary>Enabled particle systems; draw their <see cref="ParticleSystem.Particles"/>.</summary>
    public RenderList<ParticleSystem> ParticleSystems { get; } = new(static p => p.RegistrySlot, static (p, i) => p.RegistrySlot = i);

    /// <summary>Enabled contact shadow casters (shown or not; check <see cref="ShadowCaster.Visible"/>).</summary>
    public RenderList<ShadowCaster> ShadowCasters { get; } = new(static s => s.RegistrySlot, static (s, i) => s.RegistrySlot = i);

    /// <summary>Enabled water surfaces.</summary>
    public RenderList<WaterSurface> WaterSurfaces { get; } = new(static w => w.RegistrySlot, static (w, i) => w.RegistrySlot = i);

    /// <summary>Enabled lights.</summary>
    public RenderList<Light> Lights { get; } = new(static l => l.RegistrySlot, static (l, i) => l.RegistrySlot = i);

    /// <summary>The active scene's ambient light, fog, shadows and wireframe (see <see cref="Scene.RenderSettings"/>).</summary>
    public RenderSettings Settings => _activeScene?.Invoke().RenderSettings ?? _noScene;

    /// <summary>
    /// The main camera: the first enabled camera whose object is tagged
    /// <see cref="Camera.MainCameraTag"/>, else the first enabled camera, else null.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            var cameras = Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                Camera camera = cameras[i];
                if (camera.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }

                first ??= camera;
            }

            return first;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the enabled cameras in the order they draw: ascending
    /// <see cref="Camera.Depth"/>, and in the order they were switched on where depths are equal.
    /// </summary>
    /// <summary>
    /// Asks the backend to get <paramref name="texture"/> ready ahead of its first draw (a loading
    /// scene names the art the game will show). Costs nothing where nothing is drawn; asking
    /// twice is harmless.
    /// </summary>
    public void PrepareArt(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!_artRequests.Contains(texture))
        {
            _artRequests.Add(texture);
        }
    }

    /// <summary>Moves the art asked for since the last call into <paramref name="into"/> (the backend drains it each frame).</summary>
    public void TakeArtRequests(List<Texture> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_artRequests.Count == 0)
        {
            return;
        }

        into.AddRange(_artRequests);
        _artRequests.Clear();
    }

    /// <summary>
    /// Pictures the backend is still getting ready (rasterising or uploading), as it said at its
    /// last frame; always 0 where nothing is drawn. A loading screen can wait for it.
    /// </summary>
    public int ArtInPreparation { get; set; }

    /// <summary>Whether a backend takes the art requests (set by one that draws); headless, requests only collect.</summary>
    public bool ArtIsTaken { get; set; }

    /// <summary>Whether art asked for is still on its way to a backend that draws it.</summary>
    public bool IsPreparingArt => ArtIsTaken && (_artRequests.Count > 0 || ArtInPreparation > 0);

    /// <summary>
    /// Asks for the art of every sprite, mesh, particle system and UI image on
    /// <paramref name="objects"/>, switched on or not (a scene just built, before it shows).
    /// Meant for loading, not for every frame.
    /// </summary>
    public void PrepareArtOf(IReadOnlyList<GameObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        var sprites = new List<SpriteRenderer>();
        var meshes = new List<MeshRenderer>();
        var particles = new List<ParticleSystem>();
        var images = new List<UI.Image>();
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            go.GetComponents(sprites);
            go.GetComponents(meshes);
            go.GetComponents(particles);
            go.GetComponents(images);
            foreach (SpriteRenderer sprite in sprites)
            {
                PrepareIfAny(sprite.Sprite?.Texture);
            }

            foreach (MeshRenderer mesh in meshes)
            {
                PrepareIfAny(mesh.SharedMaterial.Texture);
            }

            foreach (ParticleSystem system in particles)
            {
                PrepareIfAny(system.Texture);
            }

            foreach (UI.Image image in images)
            {
                PrepareIfAny(image.Sprite?.Texture);
            }
        }
    }

    /// <summary>
    /// Asks the backend to get everything <paramref name="objects"/> draw ready before they
    /// show: their art (as <see cref="PrepareArtOf"/>), and their meshes on the graphics card
    /// with each kind of draw they need made once out of sight, so the first frame that shows
    /// them uploads and compiles nothing. Switched-off renderers count too (a scene just built,
    /// not yet awake). Meant for loading, not for every frame.
    /// </summary>
    public void PrepareDrawingOf(IReadOnlyList<GameObject> objects)
    {
        PrepareArtOf(objects);
        if (!ArtIsTaken)
        {
            // Nothing draws: there is nothing to get ready, and nothing should pile up.
            return;
        }

        var meshes = new List<MeshRenderer>();
        var sprites = new List<SpriteRenderer>();
        var particles = new List<ParticleSystem>();
        var seas = new List<WaterSurface>();
        var shadows = new List<ShadowCaster>();
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            go.GetComponents(meshes);
            go.GetComponents(sprites);
            go.GetComponents(particles);
            go.GetComponents(seas);
            go.GetComponents(shadows);
            _drawRequests.AddRange(meshes);
            _drawRequests.AddRange(sprites);
            _drawRequests.AddRange(particles);
            _drawRequests.AddRange(seas);
            _drawRequests.AddRange(shadows);
        }
    }

    /// <summary>Moves the renderers asked for since the last call into <paramref name="into"/> (the backend drains it each frame).</summary>
    public void TakeDrawRequests(List<Component> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_drawRequests.Count == 0)
        {
            return;
        }

        into.AddRange(_drawRequests);
        _drawRequests.Clear();
    }

    /// <summary>Kinds of draw the backend still has to make ready (meshes to upload, first draws to make), as it said at its last frame.</summary>
    public int DrawingInPreparation { get; set; }

    /// <summary>Whether art or drawing asked for is still on its way to a backend that draws it.</summary>
    public bool IsPreparing => IsPreparingArt || (ArtIsTaken && (_drawRequests.Count > 0 || DrawingInPreparation > 0));

    private void PrepareIfAny(Texture? texture)
    {
        if (texture != null)
        {
            PrepareArt(texture);
        }
    }

    public void GetCamerasInDrawOrder(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var cameras = Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > camera.Depth)
            {
                at--;
            }

            into.Insert(at, camera);
        }
    }
}
