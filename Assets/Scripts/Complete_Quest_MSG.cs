using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>Shows a message when the hero touches this object.</summary>
public class Complete_Quest_MSG : Behaviour
{
    public GameObject? message;

    protected override void OnContactStart(Contact contact)
    {
        if (contact.Other.GameObject.CompareTag("Player")) message?.SetActive(true);
    }
}
