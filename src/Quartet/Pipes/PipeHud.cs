using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Pipes;

/// <summary>
/// The top bar's warnings and manners: in the last ten seconds the time and its bar turn warm and
/// pulse at every second, and while the win or lose panel is open the bar's values are dimmed, as
/// they already show the next try and must not contradict the panel.
/// </summary>
public sealed class PipeHud : Component
{
    public const float LastSeconds = ClockAlarm.LastSeconds;
    public const byte DimmedAlpha = 50;

    public static readonly Rgba Alarm = ClockAlarm.Alarm;
    public static readonly Rgba AlarmFlash = ClockAlarm.AlarmFlash;

    public GameView? board;
    public UiLabel? time;
    public UiSlider? bar;
    public SceneObject? winPanel;
    public SceneObject? losePanel;

    /// <summary>The value displays dimmed while a level panel is open.</summary>
    public List<UiLabel> values = new();

    private Rgba _timeColour;
    private Rgba _barColour;
    private Rgba _barBack;
    private readonly List<Rgba> _valueColours = new();
    private bool _dimmed;

    /// <summary>The last seconds are being shown as such.</summary>
    public bool Alarming { get; private set; }

    protected override void Start()
    {
        _timeColour = time?.Color ?? Rgba.White;
        _barColour = bar?.Fill ?? Rgba.White;
        _barBack = bar?.Back ?? Rgba.Transparent;
        foreach (UiLabel v in values)
        {
            _valueColours.Add(v.Color);
        }
    }

    protected override void Update()
    {
        bool alarm = board is { HasLevel: true } && board.countdown < LastSeconds;
        if (alarm)
        {
            Rgba colour = ClockAlarm.Colour(board!.countdown);
            time?.Color = colour;
            bar?.Fill = colour;
        }
        else if (Alarming)
        {
            time?.Color = _timeColour;
            bar?.Fill = _barColour;
        }

        Alarming = alarm;
        bool dim = winPanel is { ActiveSelf: true } || losePanel is { ActiveSelf: true };
        if (dim != _dimmed)
        {
            _dimmed = dim;
            for (int i = 0; i < values.Count; i++)
            {
                values[i].Color = dim ? _valueColours[i].WithAlpha(DimmedAlpha) : _valueColours[i];
            }

            bar?.Fill = dim ? _barColour.WithAlpha(DimmedAlpha) : _barColour;
            bar?.Back = dim ? _barBack.WithAlpha(DimmedAlpha / 2) : _barBack;
        }
    }
}
