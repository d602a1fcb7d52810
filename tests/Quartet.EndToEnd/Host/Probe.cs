/*
 * A component whose fields, properties and methods differ in visibility, type and outcome, so that
 * reflection over them can be tested.
 */
using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.EndToEnd.Host;

/// <summary>A component with the kinds of members automation reads and calls.</summary>
public sealed class Probe : Component
{
    public enum Speed
    {
        Slow,
        Fast,
    }

#pragma warning disable CA2211, IDE0044 // read by reflection in the tests
    /// <summary>
    /// Static, so a value written by one test is still there for the next in the same process.
    /// </summary>
    public static int Shared = 3;
    private int _secret = 7;
#pragma warning restore CA2211, IDE0044

    public string Label { get; set; } = "hello";

    public Vector3 Where => new(1, 2, 3);

    public Speed Mode { get; private set; } = Speed.Fast;

    private int Secret => _secret;

    public int Add(int a, int b) => a + b;

    public string Echo(string s, float f) => $"{s}:{f.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    public void SetMode(Speed speed) => Mode = speed;

    public void Boom() => throw new InvalidOperationException("kaboom");

    public int HiddenCalls { get; private set; }

    /// <summary>
    /// Counts its calls, so a test can tell whether this non-public method was run.
    /// </summary>
    internal void Hidden() => HiddenCalls++;
}
