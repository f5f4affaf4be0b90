using System.Numerics;

namespace Wallwarden.Game.Art.Units;

internal sealed class GhostPainter : IBodyPainter
{
    private readonly HumanoidPainter _h;

    public GhostPainter(UnitLook look) => _h = new HumanoidPainter(UnitLooks.For(0).Look(0, 0, look.Side));

    public int CellWidth => _h.CellWidth;

    public int CellHeight => _h.CellHeight;

    public UnitClip[] Attacks => _h.Attacks;

    public Pose[] Poses(UnitClip clip) => _h.Poses(clip);

    public void Draw(PixelBuffer buf, in Pose pose, int frame) => _h.Draw(buf, pose, frame);

    public void DrawEffects(PixelBuffer buf, in Pose pose) => _h.DrawEffects(buf, pose);

    public Vector2 LaunchPoint(in Pose pose) => _h.LaunchPoint(pose);
}
