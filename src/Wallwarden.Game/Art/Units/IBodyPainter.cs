using System.Numerics;

namespace Wallwarden.Game.Art.Units;

/// <summary>One kind of body: its cell size, the clips it has and how it draws each pose.</summary>
internal interface IBodyPainter
{
    int CellWidth { get; }

    int CellHeight { get; }

    /// <summary>Cell column of the feet: the sprite pivot. Cells reach further forward than back, for thrusts.</summary>
    int OriginX { get; }

    /// <summary>The attack clips baked for this body, main attack first.</summary>
    UnitClip[] Attacks { get; }

    Pose[] Poses(UnitClip clip);

    void Draw(PixelBuffer buf, in Pose pose, int frame);

    void DrawEffects(PixelBuffer buf, in Pose pose);

    /// <summary>Where a projectile leaves on the hit frame, in rig pixels.</summary>
    Vector2 LaunchPoint(in Pose pose);
}
