/*
 * Turns the registry's renderers into draw submissions for one camera and works out the light they
 * are seen in. Lighting and Paint are separate calls: the first returns a value and submits
 * nothing, the second filters by the camera's layer mask and passes on meshes, sprites, particles,
 * water and contact shadows, in that order. Shadows are culled and faded by the scene renderer's
 * View, so that must already be this camera's view when Paint runs. Anything whose texture the
 * cache cannot give yet is left out for that call. The scratch arrays for point lights are shared
 * between calls, so Lighting must not run on two threads at once.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Hands one camera's share of the host's renderers to the <see cref="SceneRenderer"/>: mesh
/// renderers (lit, coloured, textured), sprites as pictures on quads, and particles as
/// camera-facing squares or small cubes. Allocates nothing per frame.
/// </summary>
internal sealed class WorldPainter
{
    private readonly SceneRenderer _scene;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly Texture _softDot;
    private readonly Texture _roundShadow;
    private readonly Texture _boxShadow;
    /// <summary>
    /// Scratch for picking the nearest point lights, kept in step with _nearestDistance: the same
    /// index is the same light. Only the first few slots filled during a call mean anything.
    /// </summary>
    private readonly Light[] _nearest = new Light[LightingState.MaxPointLights];
    private readonly float[] _nearestDistance = new float[LightingState.MaxPointLights];
    private bool _overPointLimit;

    public WorldPainter(SceneRenderer scene, MeshCache meshes, TextureCache textures)
    {
        _scene = scene;
        _meshes = meshes;
        _textures = textures;
        // Stands in for the picture of a particle system that has no texture of its own.
        _softDot = SoftDot(32);
        _roundShadow = ShadowArt.For(ShadowShape.Round);
        _boxShadow = ShadowArt.For(ShadowShape.Box);
    }

    /// <summary>
    /// The light of <paramref name="camera"/>'s view: <see cref="Lighting(RenderRegistry)"/> and
    /// the point lights that reach anything, the four nearest the camera when there are more
    /// (said once in the log each time the scene goes over four, not every frame).
    /// </summary>
    public LightingState Lighting(RenderRegistry registry, Camera camera)
    {
        LightingState lighting = Lighting(registry);
        Vector3 eye = camera.Transform.Position;
        int kept = 0;
        int usable = 0;
        foreach (Light light in registry.Lights)
        {
            if (light.Type != LightType.Point || !Reaches(light))
            {
                continue;
            }

            // Counts each light that reaches anything, also those that find no place in the list,
            // so the warning can give the full number.
            usable++;
            // Squared distance gives the same order as distance and saves the root.
            float distance = Vector3.DistanceSquared(light.Transform.Position, eye);

            // Insertion into the short list of the nearest so far, nearest first.
            int at = kept < _nearest.Length ? kept++ : _nearest.Length;
            // With four slots at squared distances 1, 4, 9 and 16, a new light at 5 starts past
            // the end. The 16 has nowhere to move and drops out, the 9 moves to the last slot, and
            // the 5 goes in third. A light at 20 stops at once, past the end, and is not stored.
            // Equal distances keep the order of the registry.
            while (at > 0 && _nearestDistance[at - 1] > distance)
            {
                if (at < _nearest.Length)
                {
                    _nearest[at] = _nearest[at - 1];
                    _nearestDistance[at] = _nearestDistance[at - 1];
                }

                at--;
            }

            if (at < _nearest.Length)
            {
                _nearest[at] = light;
                _nearestDistance[at] = distance;
            }
        }

        bool over = usable > LightingState.MaxPointLights;
        if (over && !_overPointLimit)
        {
            Log.Warning($"{usable} point lights are on; the lit shader adds up {LightingState.MaxPointLights}: the ones nearest the camera light the view.");
        }

        _overPointLimit = over;
        if (kept == 0)
        {
            return lighting;
        }

        var points = default(PointLightSet);
        for (int i = 0; i < kept; i++)
        {
            Light light = _nearest[i];
            var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            points[i] = new PointLight(SpaceConversion.ToWindow(light.Transform.Position), light.Range, color);
            // Lets go of the light, so that this long-lived array does not keep a removed one in
            // memory.
            _nearest[i] = null!;
        }

        return lighting with { Points = points, PointCount = kept };
    }

    /// <summary>A point light with no reach or no brightness (or a broken value) lights nothing and is left out.</summary>
    private static bool Reaches(Light light) =>
        light.Range > 0f && float.IsFinite(light.Range) && light.Intensity > 0f && float.IsFinite(light.Intensity)
        && (light.Color.R > 0f || light.Color.G > 0f || light.Color.B > 0f)
        && float.IsFinite(light.Transform.Position.X + light.Transform.Position.Y + light.Transform.Position.Z);

    /// <summary>The light of a view without its point lights: the first directional light, the ambient colour and the fog.</summary>
    public static LightingState Lighting(RenderRegistry registry)
    {
        // Used as it is when there is no directional light, where the black colour makes it add
        // nothing, and in place of a light's direction that is too short to normalize, which would
        // otherwise give NaN.
        Vector3 direction = Vector3.Normalize(new Vector3(0f, -1f, 0.3f));
        Vector3 color = Vector3.Zero;
        foreach (Light light in registry.Lights)
        {
            if (light.Type == LightType.Directional)
            {
                Vector3 d = light.Direction;
                direction = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : direction;
                color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
                break;
            }
        }

        RenderSettings settings = registry.Settings;
        var ambient = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
        var fogColor = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        // The end is pushed just past the start when the settings have them equal or reversed: 20
        // and 10 become 20 and 20.001, a haze that sets in almost at once at 20.
        Vector2 fog = settings.FogEnabled ? new Vector2(settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.001f)) : LightingState.NoFog;
        return new LightingState(SpaceConversion.ToWindow(direction), color, ambient, fogColor, fog);
    }

    public void Paint(RenderRegistry registry, Camera camera)
    {
        int mask = camera.CullingMask;
        foreach (MeshRenderer renderer in registry.MeshRenderers)
        {
            if (renderer.Visible && InMask(mask, renderer.GameObject.Layer))
            {
                PaintMesh(renderer);
            }
        }

        foreach (SpriteRenderer sprite in registry.SpriteRenderers)
        {
            // PaintSprite relies on this null check.
            if (sprite.Visible && sprite.Sprite != null && InMask(mask, sprite.GameObject.Layer))
            {
                PaintSprite(sprite);
            }
        }

        // Built once for all particles: their quads take the camera's own rotation and do not each
        // turn towards its position.
        Matrix4x4 facing = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
        foreach (ParticleSystem system in registry.ParticleSystems)
        {
            if (system.Visible && system.ParticleCount > 0 && InMask(mask, system.GameObject.Layer))
            {
                PaintParticles(system, facing);
            }
        }

        PaintWater(registry, mask);
        PaintShadows(registry, mask);
    }

    /// <summary>Each sea in view, once its shore map is on the card.</summary>
    private void PaintWater(RenderRegistry registry, int mask)
    {
        foreach (WaterSurface water in registry.WaterSurfaces)
        {
            // The mask is tested first, so a sea this camera does not show never asks for its map.
            if (!InMask(mask, water.GameObject.Layer) || !_textures.TryGet(water.ShoreMap, out Raylib_cs.Texture2D map))
            {
                continue;
            }

            Vector3 center = water.Transform.Position;
            Vector2 size = water.Size;
            // Scale and position only. The object's rotation is left out, which agrees with
            // WaterShader, whose map area is also laid along the world's axes.
            Matrix4x4 model = Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateTranslation(center);
            _scene.SubmitWater(_meshes.Get(PrimitiveMesh.Plane), model, new Bounds(center, new Vector3(size.X, 0.01f, size.Y)), water, map);
        }
    }

    /// <summary>
    /// Lays each contact shadow the camera may see on the surface under its caster. Casters out of
    /// view are dropped by their reach before the surface is looked for; a far shadow fades with
    /// the haze, as the road under it does.
    /// </summary>
    private void PaintShadows(RenderRegistry registry, int mask)
    {
        var casters = registry.ShadowCasters;
        // Both pictures must be ready before any shadow is drawn, even if the casters use just one
        // shape.
        if (casters.Count == 0
            || !_textures.TryGet(_roundShadow, out Raylib_cs.Texture2D round)
            || !_textures.TryGet(_boxShadow, out Raylib_cs.Texture2D box))
        {
            return;
        }

        RenderSettings settings = registry.Settings;
        Color32 shade = Color32.From(settings.ShadowColor);
        GpuMesh plane = _meshes.Get(PrimitiveMesh.Plane);
        foreach (ShadowCaster caster in casters)
        {
            if (!caster.Visible || !InMask(mask, caster.GameObject.Layer) || !_scene.View.Frustum.Intersects(caster.ReachBounds)
                || !caster.TryGetSpot(settings.ShadowReceivers, out ShadowSpot spot))
            {
                continue;
            }

            // An opacity of 0.5 where the fog is 0.6 leaves 0.2. The alpha of the settings' shadow
            // colour plays no part, as only its red, green and blue are used below.
            float alpha = spot.Opacity * (1f - settings.FogAt(_scene.View.DepthOf(spot.Center)));
            byte a = Color32.ToByte(alpha);
            if (a == 0)
            {
                continue;
            }

            // Matrices apply from left to right here: size, then turn, then move. Turning before
            // scaling would skew a shadow that is not square.
            Matrix4x4 model = Matrix4x4.CreateScale(spot.Size.X, 1f, spot.Size.Y) * Matrix4x4.CreateRotationY(spot.Yaw) * Matrix4x4.CreateTranslation(spot.Center);
            bool boxy = spot.Shape == ShadowShape.Box;
            _scene.SubmitShadow(plane, boxy ? box : round, spot.Shape, model, new Color32(shade.R, shade.G, shade.B, a));
        }
    }

    /// <summary>
    /// Exact comparison: any shift or scale other than the defaults counts. The texture cache is
    /// told the result when the texture is asked for.
    /// </summary>
    private static bool Tiles(Material material) => material.TextureOffset != Vector2.Zero || material.TextureScale != Vector2.One;

    /// <summary>
    /// Layers 0 to 31 each have a bit, so mask 5 shows layers 0 and 2. The cast turns a negative
    /// layer into a large number, and any layer out of range shows only under a mask with all bits
    /// set. Without the range test, C# would shift by the layer modulo 32, and layer 33 would pass
    /// as layer 1.
    /// </summary>
    private static bool InMask(int mask, int layer) => (uint)layer < 32u ? (mask & (1 << layer)) != 0 : mask == -1;

    private void PaintMesh(MeshRenderer renderer)
    {
        Material material = renderer.SharedMaterial;
        Color32 color = Color32.From(material.Color);
        // Stays at id 0 for a material without a texture. A material whose texture is not ready
        // returns below instead, so the mesh is not shown untextured in the meantime.
        Raylib_cs.Texture2D texture = default;
        if (material.Texture != null && !_textures.TryGet(material.Texture, out texture, Tiles(material)))
        {
            return;
        }

        Vector4 texTransform = material.Texture != null ? TextureTransform.FromEngine(material.TextureOffset, material.TextureScale) : TextureTransform.Identity;
        _scene.Submit(
            _meshes.Get(renderer.Mesh),
            renderer.Transform.LocalToWorldMatrix,
            renderer.Bounds,
            color,
            texture,
            texTransform,
            material.Unlit,
            renderer.SortingOrder);
    }

    private void PaintSprite(SpriteRenderer renderer)
    {
        Sprite sprite = renderer.Sprite!;
        Material material = renderer.SharedMaterial;
        if (!_textures.TryGet(sprite.Texture, out Raylib_cs.Texture2D texture, Tiles(material)))
        {
            return;
        }

        Vector2 size = sprite.WorldSize;
        Vector2 pivot = sprite.Pivot;
        // Where the quad's middle lies relative to the pivot, which sits at the object's origin. A
        // pivot of (0.5, 0) and a size of 2 by 4 give (0, 2), so the sprite stands on its origin.
        // Flipping negates this, which mirrors the sprite about its pivot and not its middle.
        var center = new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        if (renderer.FlipX)
        {
            center.X = -center.X;
        }

        if (renderer.FlipY)
        {
            center.Y = -center.Y;
        }

        // The object's matrix comes last, so its scale and rotation also act on the pivot shift.
        Matrix4x4 model = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(center.X, center.Y, 0f) * renderer.Transform.LocalToWorldMatrix;

        // The sprite's region of its texture, flipped by running u or t backwards, then the
        // material's shift and tiling in whole textures.
        RectangleF region = sprite.Region;
        float w = sprite.Texture.Width;
        float h = sprite.Texture.Height;
        Vector2 tiling = material.TextureScale;
        float u0 = region.X / w;
        float t0 = region.Y / h;
        float du = region.Width / w * tiling.X;
        float dt = region.Height / h * tiling.Y;
        // Starts at the far edge and runs back. A region at x 64, 32 wide, in a texture of 256 has
        // u0 0.25 and du 0.125; flipped, it has 0.375 and -0.125 and covers the same pixels.
        if (renderer.FlipX)
        {
            u0 += du;
            du = -du;
        }

        if (renderer.FlipY)
        {
            t0 += dt;
            dt = -dt;
        }

        // The y offset is subtracted, so a positive one lowers t while a positive x offset raises
        // u.
        var texTransform = new Vector4(u0 + material.TextureOffset.X, t0 - material.TextureOffset.Y, du, dt);
        Color32 color = Color32.From(ColorConversion.Multiply(renderer.Color, material.Color));
        _scene.Submit(_meshes.Get(PrimitiveMesh.Quad), model, renderer.Bounds, color, texture, texTransform, unlit: true, renderer.SortingOrder, blended: true);
    }

    private void PaintParticles(ParticleSystem system, in Matrix4x4 facing)
    {
        // Cubes are lit, opaque and untextured and keep to the world's axes; quads are unlit,
        // blended and textured, and turn with the camera.
        bool cubes = system.RenderMode == ParticleRenderMode.Cube;
        GpuMesh mesh = _meshes.Get(cubes ? PrimitiveMesh.Cube : PrimitiveMesh.Quad);
        Raylib_cs.Texture2D texture = default;
        if (!cubes && !_textures.TryGet(system.Texture ?? _softDot, out texture))
        {
            return;
        }

        ReadOnlySpan<Particle> particles = system.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            float size = p.Size;
            // Written this way round so that NaN is skipped too, which a test for size <= 0 would
            // let through.
            if (!(size > 0f))
            {
                continue;
            }

            Matrix4x4 model = cubes
                ? Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position)
                : Matrix4x4.CreateScale(size) * facing * Matrix4x4.CreateTranslation(p.Position);
            // Roomier than the particle, since a turned quad can reach along its diagonal, about
            // 1.41 times its side.
            var bounds = new Bounds(p.Position, new Vector3(size * 1.8f));
            _scene.Submit(mesh, model, bounds, Color32.From(p.Color), texture, TextureTransform.Identity, unlit: !cubes, sortingOrder: 0, blended: !cubes);
        }
    }

    /// <summary>A white dot that fades to nothing at its rim, for particles without a picture.</summary>
    private static Texture SoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half samples the middle of the pixel, which keeps the dot symmetrical.
                // Distances run from 0 at the centre to 1 at the rim, and the corners beyond that
                // are clamped to nothing.
                float dx = (x + 0.5f - half) / half;
                float dy = (y + 0.5f - half) / half;
                float fade = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                int at = ((y * size) + x) * 4;
                pixels[at] = 255;
                pixels[at + 1] = 255;
                pixels[at + 2] = 255;
                // Doubling the fade keeps the inner half of the radius opaque and leaves the
                // falloff to the outer half: at 0.75 of the radius the fade is 0.25 and the alpha
                // 127.
                pixels[at + 3] = (byte)(255f * MathF.Min(1f, fade * 2f));
            }
        }

        return Texture.FromPixels("soft-dot", size, size, pixels);
    }
}
