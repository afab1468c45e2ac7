using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;

namespace Lanternvale.Game;

/// <summary>
/// Sets a creature's album slot in the album record the first time the hero defeats it (one of the
/// watched enemies starts dying) or, for creatures that cannot be struck, the first time it is on screen.
/// </summary>
public class AlbumEntry : Behaviour
{
    /// <summary>The album slot (0 to 15).</summary>
    public int slot;
    /// <summary>Enemies whose defeat counts; empty means the enemy on this object.</summary>
    public Enemy?[] enemies = Array.Empty<Enemy?>();
    /// <summary>Recorded when seen rather than when defeated.</summary>
    public bool onSight;

    [NotCopied] private Enemy? _own;

    protected override void OnFirstFrame()
    {
        _own = GetComponent<Enemy>();
        AlbumWriter.StartSoon();
    }

    protected override void OnBecameVisible()
    {
        if (onSight) RecordOnce();
    }

    protected override void OnFrame()
    {
        if (onSight) return;
        if (enemies.Length == 0)
        {
            if (_own != null && _own.dim) RecordOnce();
            return;
        }
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (e != null && !e.IsDestroyed && e.dim) { RecordOnce(); return; }
        }
    }

    // The file is written on the album writer's thread: reading it, writing it and the disk's wait
    // cost the frame of the defeat nothing.
    private void RecordOnce()
    {
        if (!AlbumWriter.TryQueue(Game.Storage, Game.Log, slot)) Record(Game.Storage, Game.Log, slot);
        enabled = false;
    }

    /// <summary>
    /// Sets one slot in the album file, keeping the others; nothing is written when it is already set.
    /// Returns true when the slot is set afterwards.
    /// </summary>
    public static bool Record(PersistentStorage storage, Log log, int slot)
    {
        if (slot is < 0 or >= 16) return false;
        var chest = new Chest();
        // No file yet is the normal first time, not an error worth a log line.
        if (storage.FileExists(storage.PersistentDataPath + ChestSaveSystem.FileName))
        {
            var old = ChestSaveSystem.LoadPlayer(storage, log);
            if (old != null)
            {
                if (old.boolNew[slot]) return true;
                Array.Copy(old.boolNew, chest.saveB, Math.Min(16, old.boolNew.Length));
            }
        }
        chest.saveB[slot] = true;
        ChestSaveSystem.SavePlayer(chest, storage, log);
        return true;
    }
}
