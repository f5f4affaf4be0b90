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
