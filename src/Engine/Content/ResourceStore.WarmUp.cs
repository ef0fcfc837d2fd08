namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
    private readonly Queue<string> _warmUpTemplates = new();
    private readonly Queue<(string Path, SpriteOptions Options)> _warmUp = new();
    private readonly Queue<PictureSource> _unrastered = new();
    private Task? _worker;
    private int _workerPending;

    /// <summary>Work waiting for idle time: queued templates not yet read, their sprites not yet loaded, and loaded
    /// sprites the raster cache lacks.</summary>
    public int WarmUpPending => _warmUpTemplates.Count + _warmUp.Count + _unrastered.Count + Volatile.Read(ref _workerPending);

    /// <summary>Queues every sprite a template names, so they can be rasterised before the template is first built. Costs
    /// nothing now: the template is read in an idle step.</summary>
    public void QueueWarmUp(string templatePath) => _warmUpTemplates.Enqueue(templatePath);

    private void CollectSprites(JNode node) => CollectSprites(node, _warmUp);

    private void CollectSprites(JNode node, Queue<(string Path, SpriteOptions Options)> into)
    {
        if (node["components"] is { } comps)
        {
            foreach (var entry in comps.Items)
            {
                if (entry["type"]?.Text is not { } name || !Components.TryGet(name, out var type)) continue;
                foreach (var (key, value) in entry.Members)
                {
                    if (MemberCache.Find(type, key) is not { } member || member.Type != typeof(Sprite) || value.Kind == JKind.Null) continue;
                    into.Enqueue(ValueConverter.SpriteRef(value));
                }
            }
        }
        if (node["children"] is { } children) foreach (var c in children.Items) CollectSprites(c, into);
    }

    /// <summary>Rasterises queued sprites until the budget is spent (at least one); false when nothing is left. With a
    /// raster cache, pictures the cache lacks are drawn into it on a worker thread and not kept in memory, so that a
    /// frame never waits for one and a picture's first use only reads it; pictures found broken there are logged here.</summary>
    public bool WarmUpStep(TimeSpan budget)
    {
        LogWorkerErrors();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var spent = false;
        while (_warmUp.Count == 0 && _warmUpTemplates.Count > 0 && !spent)
        {
            try
            {
                if (LoadTemplate(_warmUpTemplates.Dequeue()) is { } template) CollectSprites(template.Root);
            }
            catch (Exception e) when (IsContentError(e)) { } // reported when the template is built
            spent = System.Diagnostics.Stopwatch.GetElapsedTime(start) >= budget;
        }
        while (_warmUp.Count > 0 && !spent)
        {
            var (path, options) = _warmUp.Dequeue();
            try { LoadSprite(path, options); }
            catch (Exception e) when (IsContentError(e)) { } // reported when the template is built
            spent = System.Diagnostics.Stopwatch.GetElapsedTime(start) >= budget;
        }
        if (_unrastered.Count > 0 && _worker is not { IsCompleted: false })
        {
            var batch = _unrastered.ToArray();
            _unrastered.Clear();
            Volatile.Write(ref _workerPending, batch.Length);
            _worker = Task.Run(() =>
            {
                foreach (var picture in batch)
                {
                    picture.EnsureCached(_workerErrors.Enqueue);
                    Interlocked.Decrement(ref _workerPending);
                }
            });
        }
        return WarmUpPending > 0;
    }
}
