/*
 * Runs a spinning object in a one-object scene and compares its final rotation and scale with its
 * speed in degrees per second.
 */
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Shell;

namespace Wallwarden.Game.Tests.Shell;

public sealed class ConstantRotationTests
{
    /// <summary>
    /// Turning about z changes the rotation, while x and y show as a scale by the cosine. A y turn
    /// of 180 degrees gives X scale -1; 60 degrees per second about x, at double time for half a
    /// second, is 60 degrees and Y scale 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 90f, 1f, 1f, 90f, 1f, 1f)]
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, 1f, 1f)]
    [InlineData(0f, 180f, 0f, 1f, 1f, 0f, -1f, 1f)]
    [InlineData(60f, 0f, 0f, 2f, 0.5f, 0f, 1f, 0.5f)]
    public void The_object_turns_by_its_speed_in_game_time(float x, float y, float z, float timeScale, float seconds, float rotation, float scaleX, float scaleY)
    {
        using var test = new TestHost(seed: 1);
        var host = test.Host;
        ConstantRotation spinner = null!;
        host.RegisterScene(0, "Spin", () =>
        {
            spinner = new GameObject("Spinner").AddComponent<ConstantRotation>();
            spinner.speed = new Vector3(x, y, z);
        });
        host.Start(0);
        Time.TimeScale = timeScale;
        host.RunSeconds(seconds);

        Assert.Equal(rotation, spinner.Transform.LocalRotation, 2);
        Assert.Equal(scaleX, spinner.Transform.LocalScale.X, 2);
        Assert.Equal(scaleY, spinner.Transform.LocalScale.Y, 2);
    }
}
