using Quartet.Platform.Input;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.UI;

/// <summary>
/// A one-line text entry on a button's object: the button is the box (click or keyboard focus
/// starts editing), <see cref="Display"/> shows the text with a caret. Typed characters come from
/// the input's typed text; Backspace deletes, Enter ends the edit.
/// </summary>
public sealed class UiTextField : Component
{
    private readonly List<UiTextField> _others = new();
    private UiButton? _box;
    private UiButton? _lastFocus;
    private string _text = "";
    private bool _caretShown;
    private long _editFrom;

    /// <summary>The label that shows the text; usually a left-aligned child of the box.</summary>
    public UiLabel? Display { get; set; }

    public int MaxLength { get; set; } = 64;

    /// <summary>Shown while the field is empty and not being edited.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>How many characters fit in the box; a longer text shows its end.</summary>
    public int VisibleChars { get; set; } = 24;

    public bool IsEditing { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            string v = value ?? "";
            _text = v.Length > MaxLength ? v[..MaxLength] : v;
            Refresh();
        }
    }

    /// <summary>Raised when the player ends an edit with Enter.</summary>
    public event Action? Submitted;

    public void BeginEdit()
    {
        // Enter on the focused box clicks it again; that is no new edit.
        if (IsEditing)
        {
            return;
        }

        _others.Clear();
        SceneObject.Scene.FindComponents(_others);
        foreach (UiTextField other in _others)
        {
            if (other != this)
            {
                other.EndEdit();
            }
        }

        IsEditing = true;

        // The key that moved the edit here (Enter in the field before) is not this field's Enter.
        _editFrom = Engine.Clock.FrameCount;
        if (_box is not null)
        {
            _lastFocus = _box;
            Engine.Ui.Focus(_box);
        }

        Refresh();
    }

    public void EndEdit()
    {
        if (IsEditing)
        {
            IsEditing = false;
            Refresh();
        }
    }

    protected internal override void Start()
    {
        _box = GetComponent<UiButton>();
        if (_box is not null)
        {
            _box.Clicked += BeginEdit;
        }

        Refresh();
    }

    protected internal override void OnDisable() => EndEdit();

    protected internal override void Update()
    {
        // Keyboard focus arriving on the box starts an edit; focus moving elsewhere ends it.
        UiButton? focus = Engine.Ui.Focused;
        if (focus != _lastFocus)
        {
            _lastFocus = focus;
            if (focus is not null && focus == _box)
            {
                BeginEdit();
            }
            else if (focus is not null)
            {
                EndEdit();
            }
        }

        if (!IsEditing)
        {
            return;
        }

        bool changed = false;
        ReadOnlySpan<char> typed = Input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            // A character beyond the basic plane arrives as two halves; both fit or neither goes in.
            int width = char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            if (!char.IsControl(typed[i]) && !(width == 1 && char.IsSurrogate(typed[i])) && _text.Length + width <= MaxLength)
            {
                _text += typed.Slice(i, width).ToString();
                changed = true;
            }

            i += width - 1;
        }

        if (Input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            _text = _text[..^cut];
            changed = true;
        }

        if (Input.GetKeyDown(Key.Enter) && Clock.FrameCount > _editFrom)
        {
            EndEdit();
            Submitted?.Invoke();
            return;
        }

        bool caret = ((long)(Clock.UnscaledTime * 2) & 1) == 0;
        if (changed || caret != _caretShown)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (Display is null)
        {
            return;
        }

        _caretShown = IsEditing && ((long)(Engine.Clock.UnscaledTime * 2) & 1) == 0;
        if (_text.Length == 0 && !IsEditing)
        {
            Display.Text = Placeholder;
            return;
        }

        string shown = _text.Length > VisibleChars ? "…" + _text[^(VisibleChars - 1)..] : _text;
        Display.Text = IsEditing ? shown + (_caretShown ? "|" : " ") : shown;
    }
}
