namespace Wallwarden.Game.Art.Units;

[Flags]
internal enum PoseFx
{
    None = 0,
    /// <summary>A swing arc behind the weapon tip, from <see cref="Pose.SmearFrom"/> to the weapon angle.</summary>
    Smear = 1,
    Blink = 2,
    Wince = 4,
    /// <summary>The back hand holds the shaft too.</summary>
    TwoHand = 8,
    /// <summary>An arrow sits on the string at the back hand.</summary>
    Nocked = 16,
    /// <summary>The string has just let go.</summary>
    Release = 32,
    Sparkle = 64,
    Charge = 128,
    Burst = 256,
    /// <summary>Speed lines along a thrust.</summary>
    Thrust = 512,
    NoWeapon = 1024,
    /// <summary>The weapon passes behind the body (raised over the back).</summary>
    WeaponBehind = 2048,
    /// <summary>The body comes apart (a spirit's death); <see cref="Pose.Stage"/> says how far.</summary>
    Fade = 4096,
}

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
