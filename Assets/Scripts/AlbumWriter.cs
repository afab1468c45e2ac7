using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;

namespace Lanternvale.Game;

/// <summary>
/// Writes album slots on a thread of its own, so a creature's first defeat costs its frame neither the
/// disk's wait nor an allocation. Each write is the same atomic replace as before; the album is read
/// through <see cref="ChestSaveSystem.LoadPlayer(PersistentStorage, Log)"/>, which waits for the writes
/// asked for before it, and the writes still queued when the game ends are done before it exits.
/// </summary>
public static class AlbumWriter
{
    private const int Capacity = 64;
    // A plain object: the waits below go through Monitor.
    private static readonly object Sync = new();
    private static readonly (string Folder, Log Log, int Slot)[] Pending = new (string, Log, int)[Capacity];
    private static int _head, _count;
    private static bool _busy;
    private static Thread? _thread;
    private static readonly SemaphoreSlim Ready = new(0);
    [ThreadStatic] private static bool _onWriter;

    // The writer's own storage of the data folder last written: nothing of it is shared with the game's thread.
    private static PersistentStorage? _storage;

    /// <summary>How long the end of the game waits for writes still queued.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(3);

    private static int _starting;

    /// <summary>
    /// Starts the writer thread from the pool, so the frame that asks (a level's first) does not wait for the
    /// system to run a new thread; until it runs, a slot is written the old way, in its frame.
    /// </summary>
    public static void StartSoon()
    {
        if (Volatile.Read(ref _thread) != null || Interlocked.Exchange(ref _starting, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Start(), null);
    }

    /// <summary>Starts the writer thread (once per process); called ahead of play, since starting it allocates.</summary>
    public static void Start()
    {
        lock (Sync)
        {
            if (_thread != null) return;
            _thread = new Thread(Run) { IsBackground = true, Name = "album writer" };
            _thread.Start();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitIdle(ExitWait);
        }
    }

    /// <summary>
    /// Queues one slot for the album of this storage's folder; false when the writer is not started or its
    /// queue is full (the caller then writes it itself).
    /// </summary>
    public static bool TryQueue(PersistentStorage storage, Log log, int slot)
    {
        lock (Sync)
        {
            if (_thread == null || _count == Capacity) return false;
            Pending[(_head + _count) % Capacity] = (storage.PersistentDataPath, log, slot);
            _count++;
        }
        Ready.Release();
        return true;
    }

    /// <summary>Waits until every queued write is done (at most <paramref name="timeout"/>); true when none is left.</summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        if (_onWriter) return true;
        var until = DateTime.UtcNow + timeout;
        lock (Sync)
        {
            while (_count > 0 || _busy)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Sync, left);
            }
        }
        return true;
    }

    /// <summary>Waits for the queued writes the way a reader of the album must.</summary>
    public static void WaitIdle() => WaitIdle(ExitWait);

    private static void Run()
    {
        _onWriter = true;
        while (true)
        {
            Ready.Wait();
            (string Folder, Log Log, int Slot) job;
            lock (Sync)
            {
                if (_count == 0) continue;
                job = Pending[_head];
                Pending[_head] = default;
                _head = (_head + 1) % Capacity;
                _count--;
                _busy = true;
            }
            try { Write(job.Folder, job.Log, job.Slot); }
            finally
            {
                lock (Sync)
                {
                    _busy = false;
                    Monitor.PulseAll(Sync);
                }
            }
        }
    }

    private static void Write(string folder, Log log, int slot)
    {
        try
        {
            if (_storage == null || _storage.PersistentDataPath != folder) _storage = new PersistentStorage(folder);
            AlbumEntry.Record(_storage, log, slot);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the writer goes on and the previous album file stays (it is replaced
            // atomically or not at all); a thread of ours failing would otherwise end the game.
            log.Error("Save failed: " + folder + ChestSaveSystem.FileName + " (" + e.GetType().Name + ": " + e.Message + ")");
        }
    }
}
