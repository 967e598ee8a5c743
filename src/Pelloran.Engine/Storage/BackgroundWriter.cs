namespace Pelloran.Engine.Storage;

/// <summary>One write of a store: the snapshot, what to move or copy aside first, and afterwards what happened.</summary>
internal sealed class WriteJob
{
    public WriteJob(byte[] bytes, long sequence, DateTime since, string stamp)
    {
        Bytes = bytes;
        Sequence = sequence;
        Since = since;
        Stamp = stamp;
    }

    public byte[] Bytes { get; }
    public long Sequence { get; }
    /// <summary>When the oldest change in the snapshot was made; read and written only on the store's thread.</summary>
    public DateTime Since { get; set; }
    /// <summary>UTC time for the names of files kept aside.</summary>
    public string Stamp { get; }
    public bool MoveMain { get; init; }
    public bool MoveBak { get; init; }
    public bool CopyFirst { get; init; }

    public string? MovedMainTo { get; set; }
    public string? MovedBakTo { get; set; }
    public bool Copied { get; set; }
    public string? CopiedTo { get; set; }
    public Exception? Error { get; set; }
}

/// <summary>
/// Runs a store's writes off the frame, one at a time and in order. A snapshot posted while another still
/// waits replaces it (the newer one holds everything the older did). Finished writes wait in a queue for the
/// store's own thread to take them in.
/// </summary>
internal sealed class BackgroundWriter
{
    private readonly object _gate = new();
    private readonly Action<WriteJob> _execute;
    private readonly Queue<WriteJob> _done = new();
    private WriteJob? _pending;
    private bool _executing;
    private bool _scheduled;

    public BackgroundWriter(Action<WriteJob> execute) { _execute = execute; }

    /// <summary>True when no write waits or runs.</summary>
    public bool IsIdle
    {
        get { lock (_gate) return _pending is null && !_executing; }
    }

    /// <summary>Queues <paramref name="job"/>; returns the waiting job it replaced, if any.</summary>
    public WriteJob? Post(WriteJob job)
    {
        lock (_gate)
        {
            var superseded = _pending;
            _pending = job;
            if (!_scheduled)
            {
                _scheduled = true;
                ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
            }
            return superseded;
        }
    }

    /// <summary>Returns once nothing waits or runs; a write still waiting runs on the caller's thread rather than wait for a pool thread.</summary>
    public void WaitIdle()
    {
        while (TryRunNext(fromPool: false)) { }
        lock (_gate)
        {
            while (_executing) Monitor.Wait(_gate);
        }
    }

    public bool TryTakeDone(out WriteJob job)
    {
        lock (_gate) return _done.TryDequeue(out job!);
    }

    private void Drain()
    {
        while (TryRunNext(fromPool: true)) { }
    }

    private bool TryRunNext(bool fromPool)
    {
        WriteJob job;
        lock (_gate)
        {
            // Writes never overlap: the next one waits for the one running.
            while (_executing) Monitor.Wait(_gate);
            if (_pending is null)
            {
                if (fromPool) _scheduled = false;
                return false;
            }
            job = _pending;
            _pending = null;
            _executing = true;
        }
        try { _execute(job); }
        catch (Exception e) { job.Error ??= e; }
        finally
        {
            lock (_gate)
            {
                _done.Enqueue(job);
                _executing = false;
                Monitor.PulseAll(_gate);
            }
        }
        return true;
    }
}
