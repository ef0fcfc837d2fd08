using System.Buffers;
using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>The GPU copy of one engine texture, or of one picture shared by the textures that show it; kept in each
/// texture's host handle.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(uint id, Texture2D owner, string? sharedKey)
    {
        Id = id;
        SharedKey = sharedKey;
        Owners.Add(new WeakReference<Texture2D>(owner));
    }

    public uint Id { get; }

    /// <summary>The picture's content key when textures share this copy; null for a texture's own.</summary>
    public string? SharedKey { get; }

    public List<WeakReference<Texture2D>> Owners { get; } = new(1);
    public double LastUsed { get; set; }

    /// <summary>The picture was freed once and drawn again: it is kept through longer spells off screen.</summary>
    public bool CameBack { get; set; }

    /// <summary>Made ahead of its first draw, which has not come yet: kept up to <see cref="RlTextures.ExpectedSeconds"/>.</summary>
    public bool Expected { get; set; }
}

/// <summary>
/// Makes and keeps the GPU textures: created from the pixels on first use, then only the changed rectangle is uploaded.
/// </summary>
/// <remarks>
/// Engine rows start at the bottom and are uploaded as they are, so GL's t = 0 is the bottom row and the draw list's
/// texture coordinates pass straight through. Pixels are premultiplied on the way up so that bilinear filtering does not
/// bleed the colour of transparent pixels into the edges; the renderer blends accordingly.
/// Textures of the same unwritten picture (a picture shown with two pivots, say) share one GPU copy; a texture that is
/// written to gets its own. A GPU texture is freed when no texture using it is left or none has been drawn for
/// <see cref="UnusedSeconds"/> (<see cref="CameBackUnusedSeconds"/> for a picture that has been freed so once and drawn
/// again), so a page or a level that has been left gives its memory back (under software GL the
/// GPU's memory is the process's own). A picture drawn again is read from wherever its pixels come from (the raster
/// cache for content) straight into a staging buffer outside the managed heap, so coming back leaves no garbage.
/// </remarks>
internal sealed unsafe class RlTextures : IDisposable
{
    /// <summary>How long a GPU texture may go undrawn before it is freed.</summary>
    public const double UnusedSeconds = 0.5;

    /// <summary>How long a picture that came back after being freed (a screen left and returned to, such as the garage
    /// after a level) may go undrawn before it is freed again: long enough to outlast a level, so the return to it
    /// does not make all its pictures again in one frame.</summary>
    public const double CameBackUnusedSeconds = 180;
    private const double SweepEvery = 0.25;

    /// <summary>How long a picture made ahead of its first draw waits for it before it is freed.</summary>
    public const double ExpectedSeconds = 60;

    private readonly ITextureDevice _device;
    private readonly List<GpuTexture> _live = new();
    private readonly Dictionary<string, GpuTexture> _shared = new();
    private readonly List<Texture2D> _toLoad = new();
    private readonly HashSet<string> _freedKeys = new();
    private double _lastSweep;
    private double _lastTrim;
    private Task? _trim;

    /// <summary>How often the C allocator is asked to give back the free space in its heaps (see
    /// <see cref="NativeHeap.Trim"/>): a run of levels otherwise grows by a few MB every ten levels.</summary>
    public const double TrimEvery = 30;

    /// <summary>How many bytes of pictures are staged at once when several are made together: all of them at once
    /// would hold a second copy of every picture of a screen beside the GL's own (the garage at 2560x1440 is over
    /// 60 MB), so they are made in groups of at most this much (a larger picture goes alone). The staged copies come
    /// on top of both screens' pictures when a screen is left for another (the garage after a level), the highest the
    /// memory goes; groups of 4 MB made the garage's return at 2560x1440 slower by a third, 8 MB did not.</summary>
    public const long DefaultStagingBytes = 8L << 20;

    private readonly long _stagingBytes;

    public RlTextures(ITextureDevice? device = null, long stagingBytes = DefaultStagingBytes)
    {
        _device = device ?? new RlTextureDevice();
        _stagingBytes = stagingBytes;
    }

    /// <summary>The most bytes that were staged at once by <see cref="CreateAll"/>, for tests.</summary>
    internal long PeakStagedBytes { get; private set; }

    /// <summary>GPU textures held now.</summary>
    public int Count => _live.Count;

    /// <summary>
    /// The pictures of <paramref name="list"/> that will need a copy made and have no pixels in memory, gathered so
    /// that their pixels can be made together (see <see cref="ResourceStore.LoadPixels"/>) before they are drawn.
    /// </summary>
    public IReadOnlyList<Texture2D> PicturesToLoad(DrawList list)
    {
        _toLoad.Clear();
        foreach (var c in list.Commands)
        {
            if (c.Texture is not { } t || t.HostHandle is GpuTexture || t.HasPixels || _toLoad.Contains(t)) continue;
            if (t.SharedContentKey is { } key && (_shared.ContainsKey(key) || SameKeyQueued(key))) continue;
            _toLoad.Add(t);
        }
        return _toLoad;
    }

    private bool SameKeyQueued(string key)
    {
        foreach (var t in _toLoad)
            if (t.SharedContentKey == key) return true;
        return false;
    }

    /// <summary>The GL texture id to draw <paramref name="texture"/> with (raylib's white texel for null).</summary>
    public uint Get(Texture2D? texture, double now)
    {
        if (texture == null) return _device.White;
        var gpu = texture.HostHandle as GpuTexture;
        // Written to since it was shared: from now on it needs a copy of its own.
        if (gpu is { SharedKey: not null } && texture.SharedContentKey == null)
        {
            Detach(gpu, texture);
            gpu = null;
        }
        if (gpu == null)
        {
            var key = texture.SharedContentKey;
            if (key != null && _shared.TryGetValue(key, out var same))
            {
                gpu = same;
                gpu.Owners.Add(new WeakReference<Texture2D>(texture));
                texture.TakePendingUpload();
            }
            else
            {
                gpu = Create(texture, key);
                gpu.CameBack = key != null && _freedKeys.Contains(key);
                _live.Add(gpu);
                if (key != null) _shared[key] = gpu;
            }
            texture.HostHandle = gpu;
        }
        else if (!texture.PendingUpload.IsEmpty)
        {
            Upload(gpu, texture, texture.TakePendingUpload());
        }
        gpu.LastUsed = now;
        gpu.Expected = false;
        return gpu.Id;
    }

    /// <summary>Counts <paramref name="texture"/> as drawn now although it was not drawn again (what it drew is still
    /// on screen).</summary>
    public void Touch(Texture2D? texture, double now)
    {
        if (texture?.HostHandle is GpuTexture gpu)
        {
            gpu.LastUsed = now;
            gpu.Expected = false;
        }
    }

    /// <summary>
    /// Makes the GPU copies of <paramref name="textures"/> (from <see cref="PicturesToLoad"/>) together: their pixels
    /// are read (from the raster cache, for content) and premultiplied on several threads at once, then uploaded one
    /// after another. A screen that comes back with many pictures freed meanwhile (the garage after a level) then waits
    /// for the slowest of them rather than for all of them in turn. They are staged in groups of at most
    /// <see cref="DefaultStagingBytes"/> (as the store was made with), in the order given.
    /// </summary>
    public void CreateAll(IReadOnlyList<Texture2D> textures, double now)
    {
        if (textures.Count < 2) return;
        for (var start = 0; start < textures.Count;)
        {
            var end = start;
            long bytes = 0;
            while (end < textures.Count && (end == start || bytes + Bytes(textures[end]) <= _stagingBytes)) bytes += Bytes(textures[end++]);
            // A picture over the budget goes alone, and needs no workers: it is made a band at a time.
            if (end - start == 1 && bytes > _stagingBytes) CreateAlone(textures[start], now);
            else
            {
                PeakStagedBytes = Math.Max(PeakStagedBytes, bytes);
                CreateGroup(textures, start, end, now);
            }
            start = end;
        }
    }

    private static long Bytes(Texture2D t) => 4L * t.Width * t.Height;

    private void CreateAlone(Texture2D texture, double now)
    {
        if (texture.HostHandle == null) Hold(texture, MakeCopy(texture), now);
    }

    private GpuTexture Hold(Texture2D texture, uint id, double now)
    {
        var key = texture.SharedContentKey;
        var gpu = new GpuTexture(id, texture, key) { LastUsed = now, CameBack = key != null && _freedKeys.Contains(key) };
        _live.Add(gpu);
        if (key != null) _shared[key] = gpu;
        texture.HostHandle = gpu;
        return gpu;
    }

    private void CreateGroup(IReadOnlyList<Texture2D> textures, int start, int end, double now)
    {
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        var buffers = new nint[end - start];
        try
        {
            for (var i = 0; i < buffers.Length; i++)
                buffers[i] = (nint)NativeMemory.Alloc((nuint)(textures[start + i].Width * textures[start + i].Height), (nuint)sizeof(Color32));
            var ahead = _made;
            Parallel.For(0, buffers.Length, i =>
            {
                var t = textures[start + i];
                var staging = new Span<Color32>((void*)buffers[i], t.Width * t.Height);
                if (CopyMadeAhead(ahead, t, staging)) return;
                t.CopyPixelsTo(staging);
                Premultiply(staging, staging);
            });
            for (var i = 0; i < buffers.Length; i++)
            {
                var t = textures[start + i];
                if (t.HostHandle != null) continue;
                var id = _device.Create(new ReadOnlySpan<Color32>((void*)buffers[i], t.Width * t.Height), t.Width, t.Height);
                FrameProbe.Made(t);
                t.TakePendingUpload();
                Hold(t, id, now);
            }
        }
        finally
        {
            foreach (var b in buffers)
                if (b != 0) NativeMemory.Free((void*)b);
            FrameProbe.PictureTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began;
        }
    }

    private GpuTexture Create(Texture2D texture, string? key) => new(MakeCopy(texture), texture, key);

    /// <summary>How many bytes of a picture are staged at a time when it is read a band of rows at a time.</summary>
    public const int BandBytes = 1 << 20;

    /// <summary>Makes the GPU copy of one picture. A large one is read and uploaded a band of rows at a time where its
    /// pixels can be read so, so that it is not held twice (whole in a staging copy beside the GL's) while it is made:
    /// a 2560x1440 window's backdrop is 18 MB.</summary>
    private uint MakeCopy(Texture2D texture)
    {
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        FrameProbe.Made(texture);
        try
        {
            uint id;
            // Pixels already read ahead are taken whole; otherwise a large picture is read a band at a time.
            if (FindMadeAhead(_made, texture) < 0 && Bytes(texture) > BandBytes && texture.OpenPixelRows() is { } rows)
            {
                using (rows) id = CreateInBands(rows);
            }
            else
            {
                var count = texture.Width * texture.Height;
                // A buffer of the C heap's, freed at once: a large one is a mapping of its own, returned to the system on free.
                var buffer = (Color32*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Color32));
                try
                {
                    var staging = new Span<Color32>(buffer, count);
                    if (!CopyMadeAhead(_made, texture, staging))
                    {
                        texture.CopyPixelsTo(staging);
                        Premultiply(staging, staging);
                    }
                    id = _device.Create(staging, texture.Width, texture.Height);
                    PeakStagedBytes = Math.Max(PeakStagedBytes, Bytes(texture));
                }
                finally { NativeMemory.Free(buffer); }
            }
            texture.TakePendingUpload();
            return id;
        }
        finally { FrameProbe.PictureTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began; }
    }

    private uint CreateInBands(PixelRows rows)
    {
        var (w, h) = (rows.Width, rows.Height);
        var bandRows = Math.Clamp(BandBytes / (4 * w), 1, h);
        var buffer = (Color32*)NativeMemory.Alloc((nuint)(bandRows * w), (nuint)sizeof(Color32));
        try
        {
            var id = _device.Create(w, h);
            for (var y = 0; y < h; y += bandRows)
            {
                var n = Math.Min(bandRows, h - y);
                var band = new Span<Color32>(buffer, n * w);
                rows.Read(band);
                Premultiply(band, band);
                _device.Update(id, w, h, new RectInt(0, y, w, n), band);
            }
            PeakStagedBytes = Math.Max(PeakStagedBytes, 4L * bandRows * w);
            return id;
        }
        finally { NativeMemory.Free(buffer); }
    }

    private void Detach(GpuTexture gpu, Texture2D texture)
    {
        gpu.Owners.RemoveAll(w => !w.TryGetTarget(out var t) || ReferenceEquals(t, texture));
        texture.HostHandle = null;
        if (gpu.Owners.Count == 0) Free(gpu);
    }

    private void Free(GpuTexture gpu)
    {
        _device.Delete(gpu.Id);
        foreach (var w in gpu.Owners)
            if (w.TryGetTarget(out var owner) && ReferenceEquals(owner.HostHandle, gpu)) owner.HostHandle = null;
        gpu.Owners.Clear();
        if (gpu.SharedKey != null && _shared.TryGetValue(gpu.SharedKey, out var held) && ReferenceEquals(held, gpu)) _shared.Remove(gpu.SharedKey);
        _live.Remove(gpu);
    }

    private void Upload(GpuTexture gpu, Texture2D texture, RectInt r)
    {
        r = Clamp(r, texture);
        if (r.IsEmpty) return;
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        var staging = ArrayPool<Color32>.Shared.Rent(r.Width * r.Height);
        try
        {
            var pixels = texture.RawPixels;
            for (var row = 0; row < r.Height; row++)
                Premultiply(pixels.Slice((r.Y + row) * texture.Width + r.X, r.Width), staging.AsSpan(row * r.Width, r.Width));
            _device.Update(gpu.Id, texture.Width, texture.Height, r, staging.AsSpan(0, r.Width * r.Height));
        }
        finally
        {
            ArrayPool<Color32>.Shared.Return(staging);
            FrameProbe.PictureTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began;
        }
    }

    private static RectInt Clamp(RectInt r, Texture2D t)
    {
        int x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y), x1 = Math.Min(t.Width, r.XMax), y1 = Math.Min(t.Height, r.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // Compiled optimised from the start: the first frame runs it over every pixel of the menu's pictures.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(ReadOnlySpan<Color32> source, Span<Color32> target)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (c.A == 255) { target[i] = c; continue; }
            var a = c.A;
            target[i] = new Color32((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), a);
        }
    }

    /// <summary>Frees the GPU textures nobody draws any more; cheap enough to call every frame.</summary>
    public void Sweep(double now)
    {
        if (now - _lastSweep < SweepEvery) return;
        _lastSweep = now;
        if (now - _lastTrim >= TrimEvery)
        {
            _lastTrim = now;
            // On a worker: a frame drawn meanwhile waits at most for the heap being walked, if it allocates from it.
            if (_trim is not { IsCompleted: false }) _trim = Task.Run(NativeHeap.Trim);
        }
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var gpu = _live[i];
            gpu.Owners.RemoveAll(w => !w.TryGetTarget(out _));
            if (gpu.Owners.Count > 0 && now - gpu.LastUsed < (gpu.Expected ? ExpectedSeconds : gpu.CameBack ? CameBackUnusedSeconds : UnusedSeconds)) continue;
            if (gpu.Owners.Count > 0 && gpu.SharedKey != null) _freedKeys.Add(gpu.SharedKey);
            Free(gpu);
        }
    }

    public void Dispose()
    {
        // A picture that failed to read on the worker is simply made at its first draw.
        try { _ahead?.Wait(); }
        catch (AggregateException) { }
        FreeAhead();
        while (_live.Count > 0) Free(_live[^1]);
    }

    // ----- pictures made ahead of their first draw -----

    private readonly List<Texture2D> _expected = new();
    private Task? _ahead;
    private AheadPicture[] _made = [];
    private int _uploaded;

    /// <summary>A picture read and premultiplied on a worker: its staging buffer (of the C heap) and what it was then.</summary>
    private struct AheadPicture
    {
        public Texture2D Texture;
        public nint Buffer;
        public string? Key;
        public int Version;
        public bool Ready;
        /// <summary>The copy being uploaded (0 before its first stripe) and how many rows of it are up.</summary>
        public uint Id;
        public int Rows;
    }

    /// <summary>Pictures to be drawn soon (see <see cref="ResourceStore.ExpectSoon"/>): made ahead by <see cref="MakeAhead"/>.
    /// Those named before and not made yet are dropped; those made stay until their time is up.</summary>
    public void Expect(List<Texture2D> textures)
    {
        _expected.Clear();
        foreach (var t in textures)
            if (!_expected.Contains(t)) _expected.Add(t);
    }

    /// <summary>Whether the worker has read the group of pictures being made ahead, for tests.</summary>
    internal bool AheadRead => _ahead is { IsCompleted: true };

    /// <summary>Whether pictures wait to be made ahead.</summary>
    public bool MakingAhead => _expected.Count > 0 || _ahead != null;

    /// <summary>Rows of a picture made ahead are uploaded in stripes of about this many pixels, so that a large one
    /// (a whole-screen backdrop) spreads over several frames instead of taking one.</summary>
    private const int StripePixels = 1 << 16;

    /// <summary>
    /// Makes expected pictures' GPU copies in spare time: their pixels are read and premultiplied on a worker (in groups
    /// of at most the staging size), and those ready are uploaded here in stripes of rows until <paramref name="budget"/>
    /// is spent (at least one stripe). A picture counts as made, and is drawn from its copy, once all of it is up. A
    /// picture drawn before that was made at its draw as usual, and one written to since has pixels of its own: their
    /// part-made copy is dropped.
    /// </summary>
    public void MakeAhead(double now, TimeSpan budget)
    {
        if (_ahead == null)
        {
            if (_expected.Count > 0) StartAhead();
            return;
        }
        if (!_ahead.IsCompleted) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var first = true;
        while (_uploaded < _made.Length)
        {
            ref var m = ref _made[_uploaded];
            var t = m.Texture;
            if (!m.Ready || t.HostHandle != null || t.Version != m.Version || t.SharedContentKey != m.Key || (m.Key != null && _shared.ContainsKey(m.Key)))
            {
                DropAhead(ref m);
                _uploaded++;
                continue;
            }
            if (!first && System.Diagnostics.Stopwatch.GetElapsedTime(start) >= budget) return;
            first = false;
            var began = System.Diagnostics.Stopwatch.GetTimestamp();
            if (m.Id == 0) m.Id = _device.Create(t.Width, t.Height);
            var rows = Math.Min(t.Height - m.Rows, Math.Max(1, StripePixels / t.Width));
            var stripe = new RectInt(0, m.Rows, t.Width, rows);
            _device.Update(m.Id, t.Width, t.Height, stripe, new ReadOnlySpan<Color32>((void*)(m.Buffer + (nint)m.Rows * t.Width * sizeof(Color32)), t.Width * rows));
            m.Rows += rows;
            FrameProbe.PictureTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began;
            if (m.Rows < t.Height) continue;
            FrameProbe.Made(t);
            t.TakePendingUpload();
            Hold(t, m.Id, now).Expected = true;
            m.Id = 0;
            DropAhead(ref m);
            _uploaded++;
        }
        _ahead = null;
        _made = [];
        _uploaded = 0;
        if (_expected.Count > 0) StartAhead();
    }

    /// <summary>A picture needed before its copy made ahead is up takes the pixels the worker has already read and
    /// premultiplied, if it has (safe while the worker runs: an entry's pixels are whole once it is marked ready).</summary>
    private static bool CopyMadeAhead(AheadPicture[] made, Texture2D t, Span<Color32> staging)
    {
        var i = FindMadeAhead(made, t);
        if (i < 0) return false;
        new ReadOnlySpan<Color32>((void*)made[i].Buffer, t.Width * t.Height).CopyTo(staging);
        return true;
    }

    private static int FindMadeAhead(AheadPicture[] made, Texture2D t)
    {
        for (var i = 0; i < made.Length; i++)
        {
            if (!ReferenceEquals(made[i].Texture, t) || !Volatile.Read(ref made[i].Ready)) continue;
            return t.Version == made[i].Version && t.SharedContentKey == made[i].Key ? i : -1;
        }
        return -1;
    }

    /// <summary>Frees what a picture made ahead still holds: its staging buffer and a part-made copy.</summary>
    private void DropAhead(ref AheadPicture m)
    {
        if (m.Id != 0) _device.Delete(m.Id);
        if (m.Buffer != 0) NativeMemory.Free((void*)m.Buffer);
        (m.Id, m.Buffer) = (0, 0);
    }

    private void StartAhead()
    {
        var group = new List<AheadPicture>();
        long bytes = 0;
        var taken = 0;
        while (taken < _expected.Count && (group.Count == 0 || bytes + Bytes(_expected[taken]) <= _stagingBytes))
        {
            var t = _expected[taken++];
            if (t.HostHandle != null || t.SharedContentKey is not { } key || _shared.ContainsKey(key) || SameKeyIn(group, key)) continue;
            bytes += Bytes(t);
            group.Add(new AheadPicture { Texture = t, Key = key, Version = t.Version });
        }
        _expected.RemoveRange(0, taken);
        if (group.Count == 0) return;
        PeakStagedBytes = Math.Max(PeakStagedBytes, bytes);
        var made = group.ToArray();
        _made = made;
        // One thread of its own, one picture after another: the pictures are wanted soon, not now, and the game's own
        // work on the thread pool (a photo being written, say) must not wait behind them.
        _ahead = Task.Factory.StartNew(() =>
        {
            for (var i = 0; i < made.Length; i++)
            {
                var t = made[i].Texture;
                var buffer = (Color32*)NativeMemory.Alloc((nuint)(t.Width * t.Height), (nuint)sizeof(Color32));
                made[i].Buffer = (nint)buffer;
                var staging = new Span<Color32>(buffer, t.Width * t.Height);
                t.CopyPixelsTo(staging);
                Premultiply(staging, staging);
                Volatile.Write(ref made[i].Ready, true);
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static bool SameKeyIn(List<AheadPicture> group, string key)
    {
        foreach (var m in group)
            if (m.Key == key) return true;
        return false;
    }

    private void FreeAhead()
    {
        foreach (ref var m in _made.AsSpan()) DropAhead(ref m);
        _made = [];
        _ahead = null;
    }
}
