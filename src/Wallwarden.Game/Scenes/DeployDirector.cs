using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Game.Colonies;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// Developer view of an invasion opened without an army (--scene 2): taps the deploy buttons
/// as they come ready, so the default army marches out and both sides can be watched.
/// </summary>
public sealed class DeployDirector : Component
{
    /// <summary>Seconds between two taps, so the cooldown sweep shows.</summary>
    public float Gap = 1.5f;

    protected override IEnumerator? Start() => Run();

    private IEnumerator Run()
    {
        var gap = new WaitForSeconds(Gap);
        yield return gap;
        while (InvadeManager.TroopsLeft() > 0)
        {
            foreach (var b in World.Current.FindObjectsOfType<InvadeSpwnBtn>())
            {
                if (b.button is not { Interactable: true } button) continue;
                button.Click();
                break;
            }
            yield return gap;
        }
    }
}
