using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Shell;

/// <summary>
/// Picks the season of the battlefield once the scene starts: within each cycle of
/// <see cref="NumOfFrq"/> levels the first half is summer and the second half winter; an
/// online battle is always summer. The backdrop of the other season is destroyed.
/// </summary>
public sealed class BackGroundChange : Component
{
    /// <summary>Length of one season cycle in levels.</summary>
    public int NumOfFrq = 10;

    public GameObject[] winter = [];
    public GameObject[] normal = [];

    /// <summary>The scene is the invasion: the colony number counts, not the wave level.</summary>
    public bool isInvade;

    protected override IEnumerator? Start()
    {
        if (!SaveSerial.Instance) yield return new WaitUntil(() => SaveSerial.Instance);
        var online = GameManager.instance is { isMul: true };
        var level = isInvade ? Colonies.InvadeManager.level : SaveSerial.Instance!.GetWaveLevel();
        var gone = IsWinter(level, NumOfFrq, online) ? normal : winter;
        foreach (var go in gone)
            if (go) Destroy(go);
    }

    /// <summary>Whether a level shows the winter backdrop.</summary>
    public static bool IsWinter(int level, int numOfFrq, bool online)
    {
        if (numOfFrq <= 0) return false;
        var a = online ? 1 : level % numOfFrq;
        return !(numOfFrq * 0.5f > a);
    }
}
