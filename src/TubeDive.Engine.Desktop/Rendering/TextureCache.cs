using System.Collections.Concurrent;
using Raylib_cs;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Our textures on the graphics card. SVG art is rasterised on worker threads (it needs no
/// window), taken from the disk cache when an earlier run drew the same art, and uploaded on the
/// frame thread a few pictures a frame, so first sight of new art never stalls a frame: until
/// its picture is up, <see cref="TryGet"/> says so and the item is not drawn. Textures are
/// bilinear and clamped at their edges (so a sprite's border does not pick up the opposite
/// border) until something tiles or shifts them; from then on they repeat. Art that cannot be
/// read is logged once and drawn as plain white. Needs an open window for uploads.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Pictures uploaded per frame at most (at least one goes up every frame).</summary>
    public const int MaxUploadsPerFrame = 4;

    /// <summary>Bytes of pixels uploaded per frame at most, after the first picture.</summary>
    public const int MaxUploadBytesPerFrame = 4 * 1024 * 1024;

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentQueue<Entry> _prepared = new();
    private readonly HashSet<uint> _repeating = new();
    private readonly string? _contentRoot;
    private readonly ArtDiskCache? _diskCache;
    private int _pending;
    private bool _disposed;

    /// <param name="contentRoot">Where relative art paths are read from.</param>
    /// <param name="cacheFolder">Where rasterised art is kept between runs; null keeps none.</param>
    public TextureCache(string? contentRoot = null, string? cacheFolder = null)
    {
        _contentRoot = contentRoot;
        _diskCache = string.IsNullOrEmpty(cacheFolder) ? null : new ArtDiskCache(cacheFolder);
    }

    /// <summary>Textures known: uploaded, failed or still being prepared.</summary>
    public int Count => _entries.Count;

    /// <summary>Pictures asked for and not uploaded yet.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Pictures the workers have finished that wait for their upload.</summary>
    public int ReadyToUpload => _prepared.Count;

    /// <summary>Pictures taken from the disk cache instead of being drawn (since start).</summary>
    public int CacheHits => _cacheHits;

    private int _cacheHits;

    /// <summary>
    /// Starts preparing <paramref name="texture"/> if nothing has asked for it yet; does not wait.
    /// A scene can ask ahead for art it will show.
    /// </summary>
    public void Prepare(Texture texture) => EntryFor(texture);

    /// <summary>
    /// The uploaded texture (one of id 0, drawn untextured, when its art failed); false while its
    /// picture is still being prepared, when the item should not be drawn this frame.
    /// </summary>
    /// <param name="repeat">The draw tiles or shifts the picture, so it must wrap round.</param>
    public bool TryGet(Texture texture, out Texture2D loaded, bool repeat = false)
    {
        Entry entry = EntryFor(texture);
        if (!entry.Done)
        {
            loaded = default;
            return false;
        }

        loaded = entry.Gpu;
        if (repeat && loaded.Id != 0 && _repeating.Add(loaded.Id))
        {
            Raylib.SetTextureWrap(loaded, TextureWrap.Repeat);
        }

        return true;
    }

    /// <summary>The uploaded texture, waiting for its picture if need be (tests and tools).</summary>
    public Texture2D Get(Texture texture, bool repeat = false)
    {
        Entry entry = EntryFor(texture);
        if (!entry.Done)
        {
            entry.Job!.Wait();
            Finish(entry);
        }

        TryGet(texture, out Texture2D loaded, repeat);
        return loaded;
    }

    /// <summary>Uploads pictures the workers have finished, within the frame's budget. Call once a frame.</summary>
    public void UploadPrepared()
    {
        int uploads = 0;
        long bytes = 0;
        while (uploads < MaxUploadsPerFrame && (uploads == 0 || bytes < MaxUploadBytesPerFrame) && _prepared.TryDequeue(out Entry? entry))
        {
            if (entry.Done)
            {
                continue;
            }

            bytes += entry.Pixels?.Length ?? 0;
            Finish(entry);
            uploads++;
        }
    }

    /// <summary>Uploads RGBA bytes (rows from the top) as a bilinear texture.</summary>
    public static Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Entry entry in _entries.Values)
        {
            if (entry.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(entry.Gpu);
            }
        }

        _entries.Clear();
        _repeating.Clear();
    }

    private Entry EntryFor(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_entries.TryGetValue(texture, out Entry? entry))
        {
            return entry;
        }

        entry = new Entry(texture);
        _entries.Add(texture, entry);
        if (texture.Source == TextureSource.Pixels)
        {
            // Raw pixels need no drawing: they go up at once.
            entry.Gpu = Upload(texture.Pixels!, texture.Width, texture.Height);
            entry.Done = true;
            return entry;
        }

        StartPreparing(entry);
        return entry;
    }

    // Apart from EntryFor, whose every call would otherwise make the closure's state object.
    private void StartPreparing(Entry entry)
    {
        Interlocked.Increment(ref _pending);
        entry.Job = Task.Run(() => PrepareOffThread(entry));
    }

    /// <summary>Runs on a worker: the picture from the disk cache, else drawn (and then kept there).</summary>
    private void PrepareOffThread(Entry entry)
    {
        Texture texture = entry.Texture;
        try
        {
            byte[] source = SvgRasterizer.ReadSource(texture, _contentRoot)!;
            string? key = null;
            if (_diskCache != null)
            {
                key = ArtDiskCache.KeyOf(texture.Source.ToString(), texture.Width, texture.Height, source);
                if (_diskCache.TryLoad(key, texture.Width, texture.Height, out byte[] cached))
                {
                    entry.Pixels = cached;
                    Interlocked.Increment(ref _cacheHits);
                    return;
                }
            }

            entry.Pixels = SvgRasterizer.RasterizeSvg(texture, source);
            if (key != null)
            {
                _diskCache!.Store(key, texture.Width, texture.Height, entry.Pixels);
            }
        }
        catch (Exception ex)
        {
            // Whatever the art or the rasteriser throws, the game draws on without the picture.
            entry.Failure = ex.Message;
        }
        finally
        {
            _prepared.Enqueue(entry);
        }
    }

    /// <summary>On the frame thread: uploads the prepared picture, or logs why there is none.</summary>
    private void Finish(Entry entry)
    {
        if (entry.Done || _disposed)
        {
            return;
        }

        entry.Done = true;
        Interlocked.Decrement(ref _pending);
        if (entry.Pixels != null)
        {
            entry.Gpu = Upload(entry.Pixels, entry.Texture.Width, entry.Texture.Height);
            entry.Pixels = null;
            return;
        }

        Log.Warning($"The art of {entry.Texture} could not be drawn ({entry.Failure ?? "no picture"}); it shows as plain white.");
    }

    private sealed class Entry(Texture texture)
    {
        public Texture Texture { get; } = texture;

        public Task? Job;

        /// <summary>Written by the worker before it queues the entry; read on the frame thread after.</summary>
        public byte[]? Pixels;

        public string? Failure;

        public Texture2D Gpu;

        public bool Done;
    }
}
