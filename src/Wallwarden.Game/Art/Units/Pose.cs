namespace Wallwarden.Game.Art.Units;

/// <summary>One key pose in rig coordinates (pixels; scaled up for bigger bodies).</summary>
internal struct Pose
{
    /// <summary>Upper body drop: 0 standing tall, negative sinks (breath, step contact).</summary>
    public int Bob;

    /// <summary>Head and shoulders lean forward (+) or back (-).</summary>
    public int Lean;

    /// <summary>Whole body shift (recoil, lunge).</summary>
    public int Shift;

    public int BackFootX, BackLift, FrontFootX, FrontLift;

    public int BackHandX, BackHandY, FrontHandX, FrontHandY;

    /// <summary>Weapon angle in degrees clockwise from straight up (90 points forward).</summary>
    public float Weapon;

    public float SmearFrom;

    public PoseFx Fx;

    /// <summary>Effect stage: sparkle phase, charge size.</summary>
    public int Stage;

    /// <summary>Backward fall in degrees (death).</summary>
    public float Fall;

    public readonly bool Has(PoseFx fx) => (Fx & fx) != 0;
}
