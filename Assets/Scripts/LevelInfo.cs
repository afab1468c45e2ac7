using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// A level's own settings, on the one <c>Level</c> object of its map: which level it is, the name the
/// level select shows, its song, the scene a fall or a restart loads, the level its end zone unlocks and
/// its quest list. When the level starts it hands them to the shared rigs (quest lists, quick load, HUD
/// lines, song, hero), so no template needs to know which level it stands in.
/// </summary>
public class LevelInfo : Behaviour
{
    /// <summary>The level's number (1 ... 8); 0 when not set.</summary>
    public int number;
    /// <summary>The name on the level's button in the level select.</summary>
    public string title = "";
    /// <summary>A line the loading panel shows while this level loads ("" for none).</summary>
    public string tip = "";
    /// <summary>The level's song; null keeps the song of the level's music rig.</summary>
    public AudioClip? song;
    /// <summary>The scene a fall or the restart button loads; "" is the level's own scene.</summary>
    public string reloadScene = "";
    /// <summary>The level the end zone unlocks (2 ... 9); 0 is the next one.</summary>
    public int unlocks;

    /// <summary>The main quests' lines in the HUD, in order; the first is active at the start.</summary>
    public string[] quests = Array.Empty<string>();
    /// <summary>Per main quest: where the hero comes back after a death (missing entries repeat the last one).</summary>
    public SaveEnemyList?[] questRespawns = Array.Empty<SaveEnemyList?>();
    /// <summary>Per main quest: its room look (profile index), 0 outdoors.</summary>
    public int[] questRooms = Array.Empty<int>();
    /// <summary>Per main quest: its respawn point lies outdoors (missing entries: true).</summary>
    public bool[] questOutside = Array.Empty<bool>();
    /// <summary>Per main quest: switched on when it starts (entries may be empty).</summary>
    public GameObject?[] questTasks = Array.Empty<GameObject?>();
    /// <summary>Per main quest: switched off when it starts (entries may be empty).</summary>
    public GameObject?[] questRemoveTasks = Array.Empty<GameObject?>();
    /// <summary>The side quests' lines; none is active at the start.</summary>
    public string[] sideQuests = Array.Empty<string>();
    /// <summary>Per side quest: where the hero comes back after a death.</summary>
    public SaveEnemyList?[] sideQuestRespawns = Array.Empty<SaveEnemyList?>();

    // The rigs the settings go to; a level without one of them simply lacks what it does.
    public MainQuest_Collector? mainQuest;
    public MainQuest_Collector? sideQuest;
    public QuickLoad? quickLoad;
    /// <summary>The HUD that holds the quest lines (Quest0, Quest1 ... and SideQuest0 ...).</summary>
    public GameObject? hud;
    public SongChange? music;

    /// <summary>The level the end zone unlocks: <see cref="unlocks"/>, or the next one.</summary>
    public int Unlocks => unlocks > 0 ? unlocks : number > 0 ? number + 1 : 0;

    /// <summary>The scene a fall reloads.</summary>
    public string ReloadScene => reloadScene.Length > 0 ? reloadScene : GameObject.Scene?.Name ?? "";

    /// <summary>The end-zone tag that unlocks <paramref name="level"/> (2 ... 9), or null.</summary>
    public static string? EndTag(int level) => level switch
    {
        2 => "MissHouse",
        >= 3 and <= 9 => "MissHouse" + (level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };

    protected override void OnCreate()
    {
        if (reloadScene.Length > 0)
            foreach (var hero in FindObjectsOfType<Playermovement>()) hero.enemySceneName = reloadScene;
        SetUpQuests();
        SetUpSong();
    }

    private void SetUpQuests()
    {
        var firstRespawn = FindObjectOfType<SaveEnemyList>();
        // A level without quests shows no empty quest bar.
        hud?.Find("QuestBack")?.SetActive(quests.Length > 0);
        if (mainQuest != null)
        {
            int n = quests.Length;
            mainQuest.questList = Lines("Quest", quests, main: true);
            mainQuest.activeQuestList = new bool[n];
            if (n > 0) mainQuest.activeQuestList[0] = true;
            mainQuest.postVolumeRefNumColl = Fit(questRooms, n, 0);
            mainQuest.outsideTrueBool = Fit(questOutside, n, true);
            mainQuest.questTasks = Fit(questTasks, n, null);
            mainQuest.questRemoveTasks = Fit(questRemoveTasks, n, null);
            mainQuest.state = n > 0 ? 0 : -1;
        }
        if (sideQuest != null)
        {
            int n = sideQuests.Length;
            sideQuest.questList = Lines("SideQuest", sideQuests, main: false);
            sideQuest.activeQuestList = new bool[n];
            sideQuest.postVolumeRefNumColl = new int[n];
            sideQuest.outsideTrueBool = Fit(Array.Empty<bool>(), n, true);
            sideQuest.state = -1;
        }
        if (quickLoad != null)
        {
            quickLoad.mainQuest ??= mainQuest;
            quickLoad.sideQuestList ??= sideQuest;
            // A level without quests still has one section: the hero comes back at its first respawn point.
            quickLoad.enemyList = Respawns(questRespawns, Math.Max(1, quests.Length), firstRespawn);
            quickLoad.sideEnemyList = Respawns(sideQuestRespawns, sideQuests.Length, firstRespawn);
        }
    }

    private static SaveEnemyList?[] Respawns(SaveEnemyList?[] given, int n, SaveEnemyList? first)
    {
        var list = new SaveEnemyList?[n];
        SaveEnemyList? last = first;
        for (int i = 0; i < n; i++)
        {
            if (i < given.Length && given[i] != null) last = given[i];
            list[i] = last;
        }
        return list;
    }

    private static T[] Fit<T>(T[] given, int n, T fill)
    {
        var list = new T[n];
        for (int i = 0; i < n; i++) list[i] = i < given.Length ? given[i] : fill;
        return list;
    }

    // The HUD's lines named prefix0, prefix1 ...: the first is copied where the level has more quests than lines.
    private GameObject?[] Lines(string prefix, string[] texts, bool main)
    {
        var lines = new GameObject?[texts.Length];
        if (hud == null) return lines;
        var first = hud.Find(prefix + "0");
        for (int i = 0; i < texts.Length; i++)
        {
            var line = hud.Find(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (line == null && first != null)
            {
                line = GameObject.Scene!.Instantiate(first, first.Transform.Position, hud.Transform);
                line.Name = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (line == null) continue;
            var text = line.GetComponent<Text>() ?? line.Find("Text")?.GetComponent<Text>();
            if (text != null) text.text = texts[i];
            // Only the first main quest shows at the start.
            line.SetActive(main && i == 0);
            lines[i] = line;
        }
        // Lines beyond the level's quests stay hidden.
        for (int i = texts.Length; ; i++)
        {
            var extra = hud.Find(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (extra == null) break;
            extra.SetActive(false);
        }
        return lines;
    }

    private void SetUpSong()
    {
        var source = music?.gameSong;
        if (song == null || source == null || source.clip == song) return;
        bool playing = source.isPlaying || (source.playOnAwake && source.IsActiveAndEnabled);
        source.clip = song;
        if (playing) source.Play();
    }
}
