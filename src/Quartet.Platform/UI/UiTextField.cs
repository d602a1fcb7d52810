using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;

namespace Quartet.Platform.UI;

/// <summary>
/// A one-line text entry on a button's object: the button is the box (click or keyboard focus
/// starts editing), <see cref="Display"/> shows the text with a caret. Typed characters and key
/// presses are taken in the order they came; Backspace and Delete delete (and repeat when held),
/// Left, Right, Home and End move the caret, Ctrl+A selects all, Ctrl+C, X and V copy, cut and
/// paste through the app's clipboard, Enter ends the edit.
/// </summary>
public sealed class UiTextField : Component
{
    private readonly List<UiTextField> _others = new();
    private UiButton? _box;
    private UiButton? _lastFocus;
    /// <summary>A held Backspace, Delete or arrow repeats after this many seconds …</summary>
    public const float RepeatDelay = 0.5f;

    /// <summary>… this many times a second.</summary>
    public const float RepeatInterval = 1f / 30f;

    private string _text = "";
    private int _caret;
    private bool _allSelected;
    private bool _caretShown;
    private long _editFrom;
    private Key _repeatKey;
    private Quartet.Platform.Drawing.Rgba? _plainColor;
    private double _repeatAt;

    /// <summary>The label that shows the text; usually a left-aligned child of the box.</summary>
    public UiLabel? Display { get; set; }

    public int MaxLength { get; set; } = 64;

    /// <summary>Shown while the field is empty and not being edited.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>How many characters fit in the box; a longer text shows its end.</summary>
    public int VisibleChars { get; set; } = 24;

    public bool IsEditing { get; private set; }

    /// <summary>Where the caret stands, in characters from the start.</summary>
    public int Caret => _caret;

    /// <summary>Whether the whole text is selected (Ctrl+A): typing replaces it.</summary>
    public bool AllSelected => _allSelected;

    /// <summary>The text's colour while it is all selected.</summary>
    public Quartet.Platform.Drawing.Rgba SelectedColor { get; set; } = new(255, 214, 102);

    public string Text
    {
        get => _text;
        set
        {
            string v = value ?? "";
            _text = v.Length > MaxLength ? v[..MaxLength] : v;
            _caret = _text.Length;
            _allSelected = false;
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
        _caret = _text.Length;
        _allSelected = false;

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
            _repeatKey = Key.None;
            return;
        }

        bool changed = false;
        ReadOnlySpan<char> typed = Input.TypedText;
        ReadOnlySpan<Key> presses = Input.KeyPresses;
        ReadOnlySpan<int> textAt = Input.KeyPressTextIndex;
        int next = 0;
        for (int p = 0; p < presses.Length; p++)
        {
            changed |= InsertTyped(typed, ref next, textAt[p]);
            Key key = presses[p];
            if (key == Key.Enter)
            {
                if (Clock.FrameCount > _editFrom)
                {
                    EndEdit();
                    Submitted?.Invoke();
                    return;
                }

                continue;
            }

            changed |= Apply(key);
            if (IsRepeating(key))
            {
                _repeatKey = key;
                _repeatAt = Clock.UnscaledTime + RepeatDelay;
            }
        }

        changed |= InsertTyped(typed, ref next, typed.Length);
        changed |= StepRepeat();
        bool caret = ((long)(Clock.UnscaledTime * 2) & 1) == 0;
        if (changed || caret != _caretShown)
        {
            Refresh();
        }
    }

    /// <summary>Puts the caret at the end of the text and selects nothing.</summary>
    public void MoveCaretToEnd()
    {
        _caret = _text.Length;
        _allSelected = false;
        Refresh();
    }

    private static bool IsRepeating(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;

    // A held edit key repeats by the game's own clock, so it is the same with every window library.
    private bool StepRepeat()
    {
        if (_repeatKey == Key.None)
        {
            return false;
        }

        if (!Input.GetKey(_repeatKey))
        {
            _repeatKey = Key.None;
            return false;
        }

        bool changed = false;
        for (int n = 0; n < 8 && Clock.UnscaledTime >= _repeatAt; n++)
        {
            changed |= Apply(_repeatKey);
            _repeatAt += RepeatInterval;
        }

        if (Clock.UnscaledTime >= _repeatAt)
        {
            // A long stall is not made up for in one burst.
            _repeatAt = Clock.UnscaledTime + RepeatInterval;
        }

        return changed;
    }

    private bool InsertTyped(ReadOnlySpan<char> typed, ref int from, int to)
    {
        bool changed = false;
        for (; from < to && from < typed.Length; from++)
        {
            // A character beyond the basic plane arrives as two halves; both fit or neither goes in.
            int width = char.IsHighSurrogate(typed[from]) && from + 1 < typed.Length && char.IsLowSurrogate(typed[from + 1]) ? 2 : 1;
            if (!char.IsControl(typed[from]) && !(width == 1 && char.IsSurrogate(typed[from])))
            {
                changed |= Insert(typed.Slice(from, width));
            }

            from += width - 1;
        }

        return changed;
    }

    private bool Insert(ReadOnlySpan<char> chars)
    {
        if (_allSelected)
        {
            _text = "";
            _caret = 0;
            _allSelected = false;
        }

        if (_text.Length + chars.Length > MaxLength)
        {
            return false;
        }

        _text = string.Concat(_text.AsSpan(0, _caret), chars, _text.AsSpan(_caret));
        _caret += chars.Length;
        return true;
    }

    private bool Apply(Key key)
    {
        bool control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        switch (key)
        {
            case Key.A when control:
                _allSelected = _text.Length > 0;
                _caret = _text.Length;
                return true;
            case Key.C when control:
                Copy();
                return false;
            case Key.X when control:
                if (_allSelected && Copy())
                {
                    return Clear();
                }

                return false;
            case Key.V when control:
                return Paste();
            case Key.Backspace:
                if (_allSelected)
                {
                    return Clear();
                }

                if (_caret == 0)
                {
                    return false;
                }

                int back = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
                _text = _text.Remove(_caret - back, back);
                _caret -= back;
                return true;
            case Key.Delete:
                if (_allSelected)
                {
                    return Clear();
                }

                if (_caret >= _text.Length)
                {
                    return false;
                }

                _text = _text.Remove(_caret, CharWidthAt(_caret));
                return true;
            case Key.Left:
                _caret = _allSelected ? 0 : _caret - (_caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : Math.Min(1, _caret));
                _allSelected = false;
                return true;
            case Key.Right:
                _caret = _allSelected ? _text.Length : Math.Min(_text.Length, _caret + CharWidthAt(_caret));
                _allSelected = false;
                return true;
            case Key.Home:
                _caret = 0;
                _allSelected = false;
                return true;
            case Key.End:
                _caret = _text.Length;
                _allSelected = false;
                return true;
            default:
                return false;
        }
    }

    private int CharWidthAt(int i) =>
        i >= _text.Length ? 0 : i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? 2 : 1;

    private bool Clear()
    {
        _text = "";
        _caret = 0;
        _allSelected = false;
        return true;
    }

    // Copies the selection (select all first); nothing selected copies nothing, as elsewhere.
    private bool Copy() => _allSelected && Engine.Services.Get<IClipboard>()?.SetText(_text) == true;

    private bool Paste()
    {
        string? pasted = Engine.Services.Get<IClipboard>()?.GetText();
        if (string.IsNullOrEmpty(pasted))
        {
            return false;
        }

        // One line of it, without control characters: the fields hold a single line.
        int end = pasted.IndexOfAny(['\r', '\n']);
        string line = end >= 0 ? pasted[..end] : pasted;
        var clean = new System.Text.StringBuilder(line.Length);
        foreach (char c in line)
        {
            if (!char.IsControl(c))
            {
                clean.Append(c);
            }
        }

        int keep = MaxLength - (_allSelected ? 0 : _text.Length);
        if (keep <= 0)
        {
            return false;
        }

        string text = clean.ToString();
        if (text.Length > keep)
        {
            text = text[..keep];
            if (char.IsHighSurrogate(text[^1]))
            {
                text = text[..^1];
            }
        }

        return text.Length > 0 && Insert(text);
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

        // The selected text is told by its colour; the label's own colour comes back with the selection gone.
        _plainColor ??= Display.Color;
        Display.Color = _allSelected && IsEditing ? SelectedColor : _plainColor.Value;
        if (!IsEditing)
        {
            Display.Text = _text.Length > VisibleChars ? "…" + _text[^(VisibleChars - 1)..] : _text;
            return;
        }

        // A window of the text that keeps the caret in view.
        int room = Math.Max(2, VisibleChars - 1);
        int start = _text.Length <= room ? 0 : Math.Clamp(_caret - room, 0, _text.Length - room);
        int end = Math.Min(_text.Length, start + room);
        string caret = _allSelected ? "" : _caretShown ? "|" : " ";
        Display.Text = (start > 0 ? "…" : "") + _text[start.._caret] + caret + _text[_caret..end] + (end < _text.Length ? "…" : "");
    }
}
