using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// What the hero does when it walks into tagged trigger areas: shadows darken its colour and leaving them
/// brightens it again, hearts add a life, the pit restarts the level, and a level's end zone unlocks the
/// next level, grants its experience the first time, saves and opens the skill tree. Bumping into a
/// closed chest opens it.
/// </summary>
internal sealed class HeroZones
{
    private const float RampSaturationStep = 0.48f, RampValueStep = 0.54f;

    private readonly Playermovement _p;

    public HeroZones(Playermovement hero) { _p = hero; }

    // The end zones: the level each unlocks and the experience it grants the first time.
    private static (int level, int xp) EndZone(string tag) => tag switch
    {
        "MissHouse" => (2, 300),
        "MissHouse2" => (3, 500),
        "MissHouse3" => (4, 700),
        "MissHouse4" => (5, 0),
        "MissHouse5" => (6, 0),
        "MissHouse6" => (7, 0),
        "MissHouse7" => (8, 0),
        "MissHouse8" => (9, 0),
        _ => (0, 0),
    };

    public void Enter(Collider other)
    {
        var p = _p;
        var obj = other.GameObject;
        string tag = obj.Tag;
        switch (tag)
        {
            case "Shadow":
                p.DustDark();
                p.lightInc = false;
                StartRamp();
                p.dark = true;
                return;
            case "Heart":
                // A heart already taken this step (two colliders) counts once.
                if (obj.IsDestroyPending) return;
                p.healthAudio?.Play();
                p.life += 1;
                p.Host.Scene.Destroy(obj);
                p.ShowCount(p.lifeText, p.life);
                return;
            case "Hell":
                if (p.rb != null) p.rb.bodyType = BodyType.Static;
                p.audMinCounter = 1f;
                p.paseMen?.EndCross();
                p.LoadLevel(p.ReloadSceneName);
                return;
        }
        var (level, xp) = EndZone(tag);
        if (level > 0) ReachEnd(tag, level, xp, obj.GetComponent<GameEnd>());
    }

    public void Leave(Collider other)
    {
        if (other.GameObject.Tag != "Shadow") return;
        var p = _p;
        p.DustLight();
        p.dark = false;
        StartRamp();
        p.lightInc = true;
    }

    public void Bump(Contact contact)
    {
        if (contact.OtherTag != "Chest") return;
        var chest = contact.OtherObject.GetComponent<Chest>();
        if (chest != null && !chest.IsOpen) chest.chestPlay();
    }

    private void StartRamp()
    {
        var p = _p;
        p.ScCounter = 0f;
        p.VcCounter = 0f;
        var c = p.sprite != null ? p.sprite.color : Color.White;
        Color.RGBToHSV(c, out p.Hc, out p.Sc, out p.Vc);
    }

    private void ReachEnd(string tag, int level, int xp, GameEnd? ending)
    {
        var p = _p;
        var engine = p.Host;
        p.currentLevel = level;

        // A level finished before sends the hero home: no second experience, no save.
        var storage = engine.Storage;
        bool fileThere = storage.FileExists(storage.PersistentDataPath + SaveSystem.FileName);
        var saved = fileThere ? SaveSystem.LoadPlayer(storage, engine.Log) : null;
        if (saved != null && saved.level >= level)
        {
            // The last level's end plays the ending again, with nothing more to save.
            if (ending != null) { ending.Begin(p); return; }
            p.HomeButton();
            p.paseMen?.EndCross();
            return;
        }
        if (tag == "MissHouse" && !fileThere) engine.Log.Debug("SAVeNew");
        else if (xp > 0) p.XPcount(xp);

        SaveSystem.SavePlayer(p, storage, engine.Log);
        // A level finished with the assist is marked so in the level select, nothing else changes.
        if (p.Assist)
        {
            var a = AccessibilitySettings.Load(engine);
            if (a.AssistLevels.Add(level - 1)) a.Save(engine);
        }
        if (ending != null) { ending.Begin(p); return; }
        p.postHealth?.DepthActive();
        p.resumeUI?.SetActive(false);
        p.skillUI?.SetActive(true);
    }

    public void DarkRamp()
    {
        var p = _p;
        if (!p.dark) return;
        float dt = p.Clock.Delta;
        if (p.Sc <= p.ScD) { p.ScCounter += dt; p.Sc += p.ScCounter * RampSaturationStep; }
        if (p.Vc >= p.VcD) { p.VcCounter += dt; p.Vc += p.VcCounter * -RampValueStep; }
        if (p.Sc <= p.ScD || p.Vc >= p.VcD) Tint();
        else p.dark = false;
    }

    public void LightRamp()
    {
        var p = _p;
        if (!p.lightInc) return;
        float dt = p.Clock.Delta;
        if (p.Sc >= p.ScL) { p.ScCounter += dt; p.Sc += p.ScCounter * -RampSaturationStep; }
        if (p.Vc <= p.VcL) { p.VcCounter += dt; p.Vc += p.VcCounter * RampValueStep; }
        if (p.Sc >= p.ScL || p.Vc <= p.VcL) Tint();
        else p.lightInc = false;
    }

    private void Tint()
    {
        var p = _p;
        if (p.sprite != null) p.sprite.color = Color.HSVToRGB(p.Hc, p.Sc, p.Vc);
    }
}
