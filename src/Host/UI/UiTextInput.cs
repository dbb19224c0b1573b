namespace Host.UI;

/// <summary>
/// A one-line text field. A click focuses it (caret at the end); while focused it takes the typed characters of
/// <see cref="Input.InputString"/> and Backspace, Delete, the left/right arrows, Home and End. Return (or keypad
/// Enter) ends editing and raises <see cref="OnSubmit"/>; Escape restores the text it had when focused. Losing
/// focus ends editing too. <see cref="OnEndEdit"/> follows every end of editing.
/// </summary>
public sealed class UiTextInput : UiSelectable
{
    private string _text = "";
    private string _textAtFocus = "";
    private int _caret;

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;
    public event Action<string>? OnSubmit;

    private UiLabel? _textComponent;
    private UiLabel? _placeholder;

    /// <summary>The label that shows the text (normally a child).</summary>
    public UiLabel? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            ShowText();
        }
    }

    /// <summary>The label shown instead while the text is empty.</summary>
    public UiLabel? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            ShowText();
        }
    }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiContentType ContentType { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>
    /// The whole text is selected (<see cref="SelectAll"/>): typing or deleting replaces it, a caret key ends the
    /// selection, and so does the end of editing.
    /// </summary>
    public bool AllSelected { get; private set; }

    /// <summary>Selects the whole text of the focused input, as a proposal that the first key keeps or replaces.</summary>
    public void SelectAll() => AllSelected = IsFocused && _text.Length > 0;

    /// <summary>Index of the character the caret stands before, 0..length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The text; setting it trims to the limit and raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
                value = value[..CharacterLimit];
            if (value == _text)
                return;
            SetTextWithoutNotify(value);
            OnValueChanged?.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string text)
    {
        _text = text ?? "";
        _caret = Math.Min(_caret, _text.Length);
        ShowText();
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowText();
    }

    protected override void Selected()
    {
        if (_textComponent is not null && _textComponent.GetComponent<UiCaret>() is null)
            _textComponent.Node.AddComponent<UiCaret>().Input = this;
        IsFocused = true;
        _textAtFocus = _text;
        _caret = _text.Length;
    }

    protected override void Deselected()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        AllSelected = false;
        OnEndEdit?.Invoke(_text);
    }

    protected internal override void Update()
    {
        if (!IsFocused || !Interactable || World is null)
            return;
        var input = World.Input;
        foreach (var ch in input.InputString)
            Insert(ch);
        if (AllSelected && (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete)))
        {
            SelectionClear();
        }
        else
        {
            if (input.GetKeyDown(Key.Backspace) && _caret > 0)
            {
                _caret--;
                Text = _text.Remove(_caret, 1);
            }
            if (input.GetKeyDown(Key.Delete) && _caret < _text.Length)
                Text = _text.Remove(_caret, 1);
        }
        // a caret key ends the selection at its start (left, Home) or its end (right, End)
        bool left = input.GetKeyDown(Key.LeftArrow), right = input.GetKeyDown(Key.RightArrow);
        bool home = input.GetKeyDown(Key.Home), end = input.GetKeyDown(Key.End);
        if (left)
            CaretPosition = AllSelected ? 0 : _caret - 1;
        if (right)
            CaretPosition = AllSelected ? _text.Length : _caret + 1;
        if (home)
            _caret = 0;
        if (end)
            _caret = _text.Length;
        if (left || right || home || end)
            AllSelected = false;
        if (input.GetKeyDown(Key.Escape))
        {
            Text = _textAtFocus;
            EndEditing();
        }
        else if (input.GetButtonDown("Submit"))
        {
            var text = _text;
            EndEditing();
            OnSubmit?.Invoke(text);
        }
    }

    private void EndEditing()
    {
        var events = World?.FindComponent<UiEventSystem>();
        if (events is not null && events.Selected == this)
            events.SetSelected((UiSelectable?)null);
        else
            SetSelected(false);
    }

    private void Insert(char ch)
    {
        if (char.IsControl(ch))
            return;
        if (AllSelected)
            SelectionClear();
        if ((CharacterLimit > 0 && _text.Length >= CharacterLimit) || !Accepts(ch))
            return;
        var text = _text.Insert(_caret, ch.ToString());
        _caret++;
        Text = text;
    }

    private void SelectionClear()
    {
        AllSelected = false;
        _caret = 0;
        Text = "";
    }

    private bool Accepts(char ch) => ContentType switch
    {
        UiContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && _caret == 0 && !_text.Contains('-')),
        UiContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && _caret == 0 && !_text.Contains('-')) ||
                                       (ch == '.' && !_text.Contains('.')),
        _ => true,
    };

    private void ShowText()
    {
        if (TextComponent is not null)
            TextComponent.Text = _text;
        if (Placeholder is not null)
            Placeholder.Enabled = _text.Length == 0;
    }
}
