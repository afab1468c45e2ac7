/*
 * Builds in code a scene where people can talk to the hero and hand out quests, without loading a
 * level. The constructor wires the hero, touch controls, HUD, quest collector and quick-load
 * object on top of a CombatRig, and Person adds a speaker that points back at those shared
 * objects. A test then sets fields, moves the hero or calls the speaker, and steps frames with Run
 * or RunFor. The rig owns its CombatRig, so disposing the one disposes the other.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.Combat;

namespace Lanternvale.Tests.Dialogue;

/// <summary>A hero, the touch controls, the HUD, quest lists and people built in code for talk tests.</summary>
internal sealed class DialogueRig : IDisposable
{
    public readonly CombatRig Rig = new();
    public readonly Playermovement Hero;
    public readonly TouchCtrl Controls;
    public readonly GameObject Hud;
    public readonly MainQuest_Collector Quests;
    public readonly GameObject[] QuestShown;
    public readonly QuickLoad Load;

    public DialogueRig(int quests = 6)
    {
        Hero = Rig.Hero(-20f);
        Controls = Rig.Scene.CreateObject("Controls").AddComponent<TouchCtrl>();
        Controls.thePlayer = Hero;
        Hud = Rig.Scene.CreateObject("Hud");
        QuestShown = new GameObject[quests];
        for (int i = 0; i < quests; i++)
        {
            QuestShown[i] = Rig.Scene.CreateObject("Quest" + i);
            // Quest objects start hidden, so what VisibleQuests returns later was switched on
            // during the test.
            QuestShown[i].SetActive(false);
        }
        Quests = Rig.Scene.CreateObject("Quests").AddComponent<MainQuest_Collector>();
        Quests.questList = QuestShown;
        // These arrays run parallel to questList with one slot per quest, so their lengths must
        // change together.
        Quests.activeQuestList = new bool[quests];
        Quests.postVolumeRefNumColl = new int[quests];
        Quests.outsideTrueBool = new bool[quests];
        // No quest is current yet: -1 matches no index in questList, whereas 0 would name the
        // first quest.
        Quests.state = -1;
        Load = Rig.Scene.CreateObject("QuickLoad").AddComponent<QuickLoad>();
        Rig.Run(1);
    }

    public Engine Engine => Rig.Engine;
    public Scene Scene => Rig.Scene;
    /// <summary>
    /// Each read copies the lines logged so far, so a list taken before a step does not show what
    /// that step logs.
    /// </summary>
    public List<string> Log => Rig.Engine.Log.Lines.ToList();

    /// <summary>A person at x with a 2-unit trigger area, its own UI layer, and the lines given as talks.</summary>
    public NPC_Button Person(float x, params string[][] talks)
    {
        var obj = Scene.CreateObject("Person");
        obj.Transform.Position = new Vector2(x, 0f);
        var area = obj.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = new Vector2(2f, 2f);
        var npc = obj.AddComponent<NPC_Button>();
        var canvas = Scene.CreateObject("Canvas", obj.Transform);
        canvas.SetActive(false);
        npc.wholeCanvas = canvas;
        npc.button = Scene.CreateObject("TalkButton", canvas.Transform);
        npc.button.SetActive(false);
        npc.dialogueBox = Scene.CreateObject("Box", canvas.Transform);
        npc.dialogueBox.SetActive(false);
        npc.continueButton = Scene.CreateObject("Continue", npc.dialogueBox.Transform);
        npc.displayDialogue = Scene.CreateObject("Line", npc.dialogueBox.Transform).AddComponent<Text>();
        npc.nameTagText = Scene.CreateObject("Name", npc.dialogueBox.Transform).AddComponent<Text>();
        npc.punchMark = Scene.CreateObject("Mark", obj.Transform);
        npc.punchMark.SetActive(false);
        npc.resumeUI = Hud;
        npc.touchCtrl = Controls;
        npc.quest = Quests;
        npc.quickLoad = Load;
        // The talks are flattened into one run of lines and all_Talk_No_arrayNO keeps their
        // lengths: a talk of two lines and one of a single line give three sentences and the
        // counts 2 and 1.
        npc.sentences = talks.SelectMany(t => t).ToArray();
        npc.sentencesName = npc.sentences.Select(_ => "Marta").ToArray();
        npc.all_Talk_No_arrayNO = talks.Select(t => t.Length).ToArray();
        // These four arrays have one slot per talk, not per line; a test fills the slot of the
        // talk it cares about.
        npc.tasks = new GameObject?[talks.Length];
        npc.removeTasks = new GameObject?[talks.Length];
        npc.objectiveNumber = new int[talks.Length];
        npc.completeObjectNum = new int[talks.Length];
        return npc;
    }

    public void Run(int frames, float delta = CombatRig.Frame) => Rig.Run(frames, delta);
    public void RunFor(float seconds, float delta = 0.01f) => Rig.RunFor(seconds, delta);

    /// <summary>Puts the hero at x and lets the physics report it.</summary>
    public void HeroTo(float x)
    {
        Hero.Transform.Position = new Vector2(x, 0f);
        Run(3);
    }

    /// <summary>Ends the talk that is open: continue until the box closes.</summary>
    public void FinishTalk(NPC_Button npc)
    {
        // No frame runs between the calls, and the limit of 50 keeps a box that stays open from
        // hanging the test.
        for (int i = 0; i < 50 && npc.dialogueBox!.ActiveSelf; i++) npc.ContinueDialogue();
    }

    public void Keys(string script) => Engine.Input.UseScript(InputScript.Parse(new StringReader(script), "test", Engine.Input.Actions));

    public int[] VisibleQuests() => Enumerable.Range(0, QuestShown.Length).Where(i => QuestShown[i].ActiveSelf).ToArray();

    public void Dispose() => Rig.Dispose();
}
