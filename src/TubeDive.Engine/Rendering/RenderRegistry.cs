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
    internal RenderRegistry()
    {
    }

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

    /// <summary>Enabled lights.</summary>
    public RenderList<Light> Lights { get; } = new(static l => l.RegistrySlot, static (l, i) => l.RegistrySlot = i);

    /// <summary>Ambient light and fog, shared by every scene of the host (scene builders set them).</summary>
    public RenderSettings Settings { get; } = new();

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
