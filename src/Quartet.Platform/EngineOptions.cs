using System.Numerics;
using Quartet.Platform.Analytics;
using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
using Quartet.Platform.Logging;
using Quartet.Platform.Resources;
using Quartet.Platform.Storage;

namespace Quartet.Platform;

/// <summary>What a host hands the engine: its services and the canvas size.</summary>
public sealed class EngineOptions
{
    public required ISettingsStore Store { get; init; }

    public required ILog Log { get; init; }

    public IAudioOutput Audio { get; init; } = new RecordingAudio();

    public IResources Resources { get; init; } = new MemoryResources();

    public IAnalytics Analytics { get; init; } = new MemoryAnalytics();

    public IInputSource? Input { get; init; }

    public PictureBook Pictures { get; init; } = new();

    public int? RandomSeed { get; init; }

    /// <summary>The logical canvas the UI and cameras work in; the window scales it to fit.</summary>
    public Vector2 ScreenSize { get; init; } = new(540, 960);
}
