using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The first time it is active, a person offers the next talk.</summary>
public class Activate_NPC_button : Behaviour
{
    public NPC_Button? npc;

    protected override void OnFirstFrame() => npc?.Set_isButtonBool();
}
