namespace Pelloran.Engine.Storage;

/// <summary>
/// One write of a store: the snapshot, what to move or copy aside first, and afterwards what happened. The store
/// reuses a job once it has taken in its outcome, snapshot buffer and all.
/// </summary>
internal sealed class WriteJob
{
    /// <summary>The snapshot: the first <see cref="Length"/> bytes of the job's buffer.</summary>
    public byte[] Bytes { get; private set; } = [];
    public int Length { get; private set; }
    public long Sequence { get; private set; }
    /// <summary>When the oldest change in the snapshot was made; read and written only on the store's thread.</summary>
    public DateTime Since { get; set; }
    /// <summary>UTC time for the names of files kept aside.</summary>
    public string Stamp { get; private set; } = "";
    public bool MoveMain { get; private set; }
    public bool MoveBak { get; private set; }
    public bool CopyFirst { get; private set; }

    public string? MovedMainTo { get; set; }
    public string? MovedBakTo { get; set; }
    public bool Copied { get; set; }
    public string? CopiedTo { get; set; }
    public Exception? Error { get; set; }

    /// <summary>Room for a snapshot of <paramref name="length"/> bytes, the buffer grown only when it is too small.</summary>
    public Span<byte> Snapshot(int length)
    {
        if (Bytes.Length < length) Bytes = new byte[length + length / 4];
        Length = length;
        return Bytes.AsSpan(0, length);
    }

    /// <summary>Sets what the write does and clears what an earlier write with this job did.</summary>
    public void Start(long sequence, DateTime since, string stamp, bool moveMain, bool moveBak, bool copyFirst)
    {
        Sequence = sequence;
        Since = since;
        Stamp = stamp;
        MoveMain = moveMain;
        MoveBak = moveBak;
        CopyFirst = copyFirst;
        MovedMainTo = null;
        MovedBakTo = null;
        Copied = false;
        CopiedTo = null;
        Error = null;
    }
}

/// <summary>
/// Runs a store's writes off the frame, one at a time and in order. A snapshot posted while another still
/// waits replaces it (the newer one holds everything the older did). Finished writes wait in a queue for the
/// store's own thread to take them in.
/// </summary>
internal sealed class BackgroundWriter : IThreadPoolWorkItem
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
                // Itself as the work item: a save a few times a minute queues no new object.
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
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

    void IThreadPoolWorkItem.Execute() => Drain();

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
