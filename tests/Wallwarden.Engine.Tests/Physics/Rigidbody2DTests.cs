/*
 * Checks Rigidbody2D motion, spin and gravity by stepping a real GameHost and comparing the result
 * with closed formulas. Each test gets a freshly started host with an empty scene; Launch then
 * puts a body into that current world. Gravity and the time scale are static, so the tests depend
 * on a new host starting from defaults.
 */
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Physics;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Engine.Tests.Physics;

public sealed class Rigidbody2DTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the gravity test swaps in a second host; Dispose then ends whichever
    /// is held.
    /// </summary>
    private GameHost _host = NewHost();

    public void Dispose() => _host.Dispose();

    private static GameHost NewHost()
    {
        var host = new GameHost(new HostOptions { StrictErrors = true, LogToFile = false });
        host.RegisterScene(0, "empty", static () => { });
        host.Start(0);
        return host;
    }

    private static Rigidbody2D Launch(Vector2 velocity, float gravityScale = 1f, bool kinematic = false)
    {
        var body = new GameObject("arrow").AddComponent<Rigidbody2D>();
        // The expected positions below start from this 1 and 2.
        body.Transform.Position = new Vector2(1f, 2f);
        body.Velocity = velocity;
        body.GravityScale = gravityScale;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>
    /// The rows change the first case by one influence each: no gravity, double gravity, kinematic,
    /// double speed and stopped time.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 60)]
    [InlineData(0f, false, 1f, 60)]
    [InlineData(2f, false, 1f, 45)]
    [InlineData(1f, true, 1f, 60)]
    [InlineData(1f, false, 2f, 30)]
    [InlineData(1f, false, 0f, 60)]
    public void A_body_follows_semi_implicit_euler_in_game_time(float gravityScale, bool kinematic, float timeScale, int frames)
    {
        var v0 = new Vector2(3f, 5f);
        var body = Launch(v0, gravityScale, kinematic);
        Time.TimeScale = timeScale;
        _host.Steps(frames);

        // Velocity first, then position: x_n = x_0 + n v_0 dt + g dt² n(n+1)/2.
        double dt = Time.FixedStep * timeScale;
        // A kinematic body ignores gravity but keeps its velocity, so it still moves in a straight
        // line.
        var g = kinematic ? 0.0 : -9.81 * gravityScale;
        var n = timeScale == 0f ? 0 : frames;
        // First row: 2 + 5 - 9.81 · 60 · 61 / (2 · 3600) ≈ 2.013. Updating position before
        // velocity would use n(n-1) and give about 2.177, so three decimals tell the orders apart.
        var expectedY = 2.0 + n * v0.Y * dt + g * dt * dt * n * (n + 1) / 2.0;
        var expectedX = 1.0 + n * v0.X * dt;
        Assert.Equal(expectedX, body.Transform.Position.X, 3);
        Assert.Equal(expectedY, body.Transform.Position.Y, 3);
        Assert.Equal(v0.Y + g * dt * n, body.Velocity.Y, 3);
    }

    [Fact]
    public void Spin_turns_the_object_in_degrees_per_second()
    {
        var body = Launch(Vector2.Zero, gravityScale: 0f);
        body.AngularVelocity = 90f;
        _host.Steps(60);
        // Sixty fixed steps make one second, hence 90 degrees.
        Assert.Equal(90f, body.Transform.Rotation, 3);
    }

    [Fact]
    public void Gravity_can_be_changed_and_a_new_game_starts_with_the_default()
    {
        Physics2D.Gravity = new Vector2(0f, -20f);
        var body = Launch(Vector2.Zero);
        _host.Steps(30);
        // Thirty steps are half a second: -20 · 0.5 = -10.
        Assert.Equal(-10f, body.Velocity.Y, 3);
        // The old host is closed before the new one starts, and only the new start may bring the
        // default back.
        _host.Dispose();
        _host = NewHost();
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.Gravity);
    }
}
