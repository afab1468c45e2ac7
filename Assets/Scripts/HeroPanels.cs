using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The in-game panels: opening one hides the play HUD and stops game time; closing it shows the HUD and
/// brings back the hero's time scale (1, or 0.5 under slow time). Also the tabs of the inventory and
/// the shop, and leaving the level with a one-second fade.
/// </summary>
internal sealed class HeroPanels
{
    private readonly Playermovement _p;
    private GameObject? _open;

    public HeroPanels(Playermovement hero) { _p = hero; }

    /// <summary>True while a panel holds the game stopped.</summary>
    public bool IsOpen => _open != null && _open.ActiveSelf;

    /// <summary>The panel open now, or null.</summary>
    public GameObject? Current => IsOpen ? _open : null;

    /// <summary>Closes whichever panel is open, as its own close button would.</summary>
    public void CloseCurrent()
    {
        var p = _p;
        var open = Current;
        if (open == null) return;
        if (open == p.pauseMenuUI) p.SceneResum();
        else if (open == p.InventoryUI) p.SceneInventoryOff();
        else if (open == p.shopUI) p.sceneShoppOFF();
        else if (open == p.letter1) p.SceneLetterResum();
        else if (open == p.letter2) p.SceneLetterResum2();
        else if (open == p.letter3) p.SceneLetterResum3();
        else Close(open, restoreFirst: false);
    }

    public void Open(GameObject? panel)
    {
        var p = _p;
        p.clickButton?.Play();
        p.resumeUI?.SetActive(false);
        panel?.SetActive(true);
        Stop(panel);
    }

    public void OpenInventory()
    {
        var p = _p;
        p.clickButton?.Play();
        p.resumeUI?.SetActive(false);
        p.InventoryUI?.SetActive(true);
        p.ShowCount(p.moneyTxt, p.money);
        Stop(p.InventoryUI);
    }

    public void OpenShop()
    {
        var p = _p;
        p.clickButton?.Play();
        p.resumeUI?.SetActive(false);
        p.shopUI?.SetActive(true);
        p.ShowCount(p.moneyTxt, p.money);
        p.ShowCount(p.shopMoneyText, p.money);
        Stop(p.shopUI);
        p.ShopFoodMeh();
    }

    public void OpenLetter(GameObject? letter, GameObject? letterButton)
    {
        var p = _p;
        p.clickButton?.Play();
        p.resumeUI?.SetActive(false);
        letterButton?.SetActive(false);
        letter?.SetActive(true);
        Stop(letter);
    }

    /// <summary>Closes a panel; the pause menu brings time back before the click, the others after.</summary>
    public void Close(GameObject? panel, bool restoreFirst)
    {
        var p = _p;
        if (restoreFirst) Restore();
        p.clickButton?.Play();
        panel?.SetActive(false);
        p.resumeUI?.SetActive(true);
        if (!restoreFirst) Restore();
    }

    public void CloseLetter(GameObject? letter, GameObject? letterButton)
    {
        var p = _p;
        Restore();
        p.clickButton?.Play();
        letter?.SetActive(false);
        letterButton?.SetActive(true);
        p.resumeUI?.SetActive(true);
    }

    private void Stop(GameObject? panel)
    {
        _open = panel;
        _p.Clock.Scale = 0f;
    }

    private void Restore()
    {
        _open = null;
        _p.Clock.Scale = _p.timeScale;
    }

    // ------------------------------------------------------------------ tabs

    public void InventoryTab(GameObject? tabButton, GameObject? contents)
    {
        var p = _p;
        SetTab(p.foodButton, tabButton); SetTab(p.poisionButton, tabButton); SetTab(p.rockButton, tabButton); SetTab(p.skillButton, tabButton);
        bool skill = contents == p.skillMesh;
        if (contents != p.foodMesh) p.foodMesh?.SetActive(false);
        if (contents != p.poisionMesh) p.poisionMesh?.SetActive(false);
        if (contents != p.rockMesh) p.rockMesh?.SetActive(false);
        if (!skill)
        {
            p.skillMesh?.SetActive(false);
            p.skillImage?.SetActive(false);
        }
        contents?.SetActive(true);
        if (skill) p.skillImage?.SetActive(true);
        p.clickButton?.Play();
    }

    public void ShopTab(GameObject? tabButton, GameObject? contents)
    {
        var p = _p;
        SetTab(p.ShopFoodButton, tabButton); SetTab(p.ShopPoisionButton, tabButton); SetTab(p.ShopRockButton, tabButton);
        if (contents != p.ShopFoodMesh) p.ShopFoodMesh?.SetActive(false);
        if (contents != p.ShopPoisionMesh) p.ShopPoisionMesh?.SetActive(false);
        if (contents != p.ShopRockMesh) p.ShopRockMesh?.SetActive(false);
        contents?.SetActive(true);
        p.clickButton?.Play();
    }

    // The chosen tab's button goes dead (it is the one shown); the others can be chosen.
    private static void SetTab(GameObject? tab, GameObject? chosen)
    {
        var b = tab?.GetComponent<Button>();
        if (b != null) b.interactable = tab != chosen;
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>Restart and home: fade out without a fade-in, then load.</summary>
    public void Leave(string sceneName)
    {
        var p = _p;
        StopMusicFades();
        p.audCounter = 6f;
        p.audMinCounter = 1f;
        p.clickButton?.Play();
        StartLoad(sceneName);
    }

    /// <summary>To the main menu: the record is saved first.</summary>
    public void MainMenue()
    {
        var p = _p;
        // Also here: a cross-fade still running would stop time again before the load's second is up.
        StopMusicFades();
        p.Clock.Scale = 1f;
        SaveSystem.SavePlayer(p, p.Host.Storage, p.Host.Log);
        p.audMinCounter = 1f;
        p.paseMen?.EndCross();
        StartLoad(p.nextSceneName);
    }

    private void StopMusicFades()
    {
        var music = _p.songChange;
        if (music == null) return;
        music.volmenue = false;
        music.volgame = false;
    }

    public void StartLoad(string sceneName)
    {
        _open = null;
        _p.StartSequence(LoadLevel(sceneName));
    }

    private IEnumerator<Wait> LoadLevel(string sceneName)
    {
        var p = _p;
        p.Clock.Scale = 1f;
        yield return Wait.Seconds(1f);
        var engine = p.Host;
        var scenes = engine.Scenes;
        // A scene that is not there (a level not built yet) reloads this one rather than stranding the player.
        string target = SceneLoader.IsValidSceneName(sceneName) && scenes.Available.Contains(sceneName) ? sceneName : scenes.ActiveSceneName;
        if (target != sceneName) engine.Log.Error("No scene \"" + sceneName + "\" to load; the level starts again");
        scenes.Load(target);
    }
}
