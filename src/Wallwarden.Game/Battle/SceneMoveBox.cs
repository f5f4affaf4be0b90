using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Gives the units of its scene a movement box of their own: set while the scene is built,
/// the shared box comes back when the scene goes, so the next field keeps its own bounds.
/// </summary>
public sealed class SceneMoveBox : Component
{
    private MoveBox _previous;

    /// <summary>Applies <paramref name="box"/> to every unit spawned from now on, until this scene ends.</summary>
    public static SceneMoveBox Install(MoveBox box)
    {
        var keeper = new GameObject("Move Box").AddComponent<SceneMoveBox>();
        keeper._previous = UnitTemplates.Box;
        UnitTemplates.Box = box;
        return keeper;
    }

    protected override void OnDestroy() => UnitTemplates.Box = _previous;
}
