/*
 * Keeps an editable string with a caret and shows it through a separate text component. Focus
 * begins through selection or ActivateInputField and ends in DeactivateInputField, which raises
 * onEndEdit. While focused, OnUpdateSelected turns keys into edits; added characters pass through
 * Insert and Validate, and text changes end in SetText, which updates the display and raises
 * onValueChanged. Update and the nested caret graphic share the blink clock, which restarts
 * whenever the caret is placed.
 */
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A one-line text entry: focus by click, typed text from the keyboard, editing keys, the
/// clipboard, content types that filter what may be typed, a character limit and masking.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    private string _text = "";
    /// <summary>
    /// The gap between characters where edits happen, from 0 to the text length. SetText and
    /// caretPosition clamp it, because Insert and Remove on the string would throw outside that
    /// range.
    /// </summary>
    private int _caret;
    private bool _focused;
    private Text? _textComponent;
    private CaretGraphic? _caretGraphic;

    [field: NotCloned] public UIEvent<string> onValueChanged { get; } = new();
    [field: NotCloned] public UIEvent<string> onEndEdit { get; } = new();

    public Text? textComponent { get => _textComponent; set { _textComponent = value; Refresh(); } }
    public Graphic? placeholder { get; set; }
    public ContentType contentType { get; set; }
    public LineType lineType { get; set; }
    /// <summary>0 means no limit.</summary>
    public int characterLimit { get; set; }
    public char asteriskChar { get; set; } = '*';
    public float caretBlinkRate { get; set; } = 0.85f;
    public float caretWidth { get; set; } = 2f;
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public bool readOnly { get; set; }

    public bool isFocused => _focused;
    /// <summary>
    /// Restarting the blink clock makes the caret visible straight after a move.
    /// </summary>
    public int caretPosition { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); _blinkStart = Time.unscaledTime; World.Invalidate(); } }
    private float _blinkStart;
    private bool _caretShown;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Null becomes an empty string and text over the limit is cut, so "abcdefg" with a limit of 5
    /// is stored as "abcde". Validate is not applied here; text set from code may hold characters
    /// that typing would refuse.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Unchanged text is shown again but raises no event, so a listener that writes the same
        // value back does not loop.
        if (value == _text) { Refresh(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        // Raised last, so a listener already sees the new text, a valid caret and the updated
        // display.
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Besides the display, this blocks copy and cut. The mask has one character per real
    /// character, so caret indices fit both strings.
    /// </summary>
    private bool Masked => contentType is ContentType.Password or ContentType.Pin;

    /// <summary>What the text component shows: the text, or one mask character per character.</summary>
    public string displayText => Masked ? new string(asteriskChar, _text.Length) : _text;

    protected internal override void Start()
    {
        Refresh();
    }

    private void Refresh()
    {
        if (!Alive(this)) return;
        if (_textComponent != null && Alive(_textComponent))
        {
            // With rich text off, tags in the entry appear as typed and caret indices keep
            // matching the characters shown.
            _textComponent.supportRichText = false;
            _textComponent.text = displayText;
        }
        if (placeholder != null && Alive(placeholder)) placeholder.enabled = _text.Length == 0;
    }

    // ---- focus -----------------------------------------------------------------------------

    public void ActivateInputField()
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
        // Selecting the object may already have focused the field through OnSelect; the check
        // avoids doing it twice.
        if (!_focused) Focus();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a deselection that arrives during or after it returns at
        // the guard above and onEndEdit is raised once per focus.
        _focused = false;
        if (_caretGraphic != null && Alive(_caretGraphic)) _caretGraphic.enabled = false;
        onEndEdit.Invoke(_text);
    }

    private void Focus()
    {
        _focused = true;
        _caret = _text.Length;
        _blinkStart = Time.unscaledTime;
        EnsureCaret();
        if (_caretGraphic != null) _caretGraphic.enabled = true;
    }

    private void EnsureCaret()
    {
        if (_caretGraphic != null && Alive(_caretGraphic)) return;
        // Without a text component there is nowhere to draw a caret, yet the field still takes
        // focus and accepts typing.
        if (_textComponent == null || !Alive(_textComponent)) return;
        var go = new GameObject("InputCaret");
        go.transform.SetParent(_textComponent.transform);
        go.transform.Stretch();
        _caretGraphic = go.AddComponent<CaretGraphic>();
        _caretGraphic.Field = this;
        _caretGraphic.raycastTarget = false;
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (IsInteractable() && !_focused) Focus();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_focused)
        {
            DeactivateInputField();
            // Clears the selection only if this object still holds it, since an onEndEdit listener
            // may have selected something else.
            if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!Accepts(e)) return;
        // A click on a field that already has focus leaves the caret where it is.
        if (!_focused) ActivateInputField();
    }

    // ---- typing ----------------------------------------------------------------------------

    public void OnUpdateSelected()
    {
        if (!_focused || !IsInteractable()) return;
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (lineType == LineType.MultiLineNewline) Insert("\n");
            else
            {
                // Editing ends before the selection is cleared, and the return keeps the other
                // keys of this frame out of the finished text.
                DeactivateInputField();
                EventSystem.current.SetSelectedGameObject(null);
                return;
            }
        }
        if (ctrl && Input.GetKeyDown(KeyCode.C)) { if (!Masked) Input.Clipboard.SetText(_text); }
        else if (ctrl && Input.GetKeyDown(KeyCode.X))
        {
            // Cut takes the whole text, as there is no partial selection, so the caret goes to 0
            // along with it.
            if (!Masked && !readOnly) { Input.Clipboard.SetText(_text); _caret = 0; SetText("", true); }
        }
        else if (ctrl && Input.GetKeyDown(KeyCode.V)) Insert(Input.Clipboard.GetText() ?? "");
        if (Input.GetKeyDown(KeyCode.Backspace) && _caret > 0 && !readOnly)
        {
            // The caret steps back first because Remove needs the index of the character before
            // it: "abc" with the caret at 2 becomes "ac" with the caret at 1.
            _caret--;
            SetText(_text.Remove(_caret, 1), true);
        }
        if (Input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length && !readOnly) SetText(_text.Remove(_caret, 1), true);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = _caret - 1;
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = _caret + 1;
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        // With Ctrl held, typed characters are ignored, so a shortcut does not also insert its
        // letter.
        if (!ctrl)
        {
            var typed = Input.inputString;
            if (typed.Length > 0) Insert(typed);
        }
    }

    /// <summary>Inserts text at the caret, character by character through the content type's filter and the limit.</summary>
    public void Insert(string s)
    {
        if (readOnly || string.IsNullOrEmpty(s)) return;
        // Edits go into a copy, so a paste of many characters raises one onValueChanged. Each
        // character is checked against those already accepted: "1-2a3" pasted into an empty
        // integer field gives "123".
        var sb = new StringBuilder(_text);
        int caret = _caret;
        bool single = lineType == LineType.SingleLine;
        foreach (var ch in s)
        {
            // A line feed passes only in MultiLineNewline; other control characters, such as tab
            // or carriage return, are dropped.
            if (ch == '\n' && !single && lineType == LineType.MultiLineNewline) { }
            else if (char.IsControl(ch)) continue;
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            var c = Validate(sb, caret, ch);
            if (c == '\0') continue;
            sb.Insert(caret, c);
            caret++;
        }
        if (caret == _caret) return;
        // Stored before SetText, so listeners see the caret behind the inserted text and may move
        // it without being overwritten.
        _caret = caret;
        _blinkStart = Time.unscaledTime;
        SetText(sb.ToString(), true);
    }

    /// <summary>The character to insert at a position, or '\0' to refuse it.</summary>
    protected virtual char Validate(StringBuilder text, int pos, char ch)
    {
        // The returned character is the one inserted, so an override may replace a character as
        // well as refuse it. Types without a case accept everything.
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (ch is >= '0' and <= '9') return ch;
                // A minus is accepted only at the very front, and only if none stands there yet.
                if (ch == '-' && pos == 0 && (text.Length == 0 || text[0] != '-')) return ch;
                return '\0';
            case ContentType.DecimalNumber:
                // A digit in front of an existing minus is refused; otherwise "-5" could turn into
                // "3-5".
                if (ch is >= '0' and <= '9') return (pos == 0 && text.Length > 0 && text[0] == '-') ? '\0' : ch;
                if (ch == '-' && pos == 0 && (text.Length == 0 || text[0] != '-')) return ch;
                if (ch == '.' && !text.ToString().Contains('.') && !(pos == 0 && text.Length > 0 && text[0] == '-')) return ch;
                return '\0';
            case ContentType.Pin:
                return ch is >= '0' and <= '9' ? ch : '\0';
            case ContentType.Alphanumeric:
                return ch is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' ? ch : '\0';
            case ContentType.Name:
                return char.IsLetter(ch) || ch is ' ' or '\'' or '-' ? ch : '\0';
            case ContentType.EmailAddress:
                if (ch is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z') return ch;
                if (ch == '@') return text.ToString().Contains('@') ? '\0' : ch;
                if (ch == '.')
                {
                    // Looks at both neighbours of the caret, so "a.b" refuses another dot on
                    // either side of the existing one.
                    bool prevDot = pos > 0 && text[pos - 1] == '.';
                    bool nextDot = pos < text.Length && text[pos] == '.';
                    return prevDot || nextDot ? '\0' : ch;
                }
                return "!#$%&'*+-/=?^_`{|}~".IndexOf(ch) >= 0 ? ch : '\0';
            default:
                return ch;
        }
    }

    /// <summary>
    /// The phase runs from 0 to 2 and the caret shows in the first half. At a rate of 0.5 it is on
    /// for one second and off for the next; a rate of 0 or less keeps it on.
    /// </summary>
    internal bool CaretVisible =>
        _focused && (caretBlinkRate <= 0 || ((Time.unscaledTime - _blinkStart) * caretBlinkRate * 2) % 2 < 1);

    // The caret is drawn again only when it blinks (a moved caret invalidates where it moves);
    // between blinks the host asks for a wake-up at the next one and may sleep.
    protected internal override void Update()
    {
        bool shown = CaretVisible;
        if (shown != _caretShown) { _caretShown = shown; World.Invalidate(); }
        if (!_focused || caretBlinkRate <= 0) return;
        double half = 0.5 / caretBlinkRate;
        double since = Time.unscaledTime - _blinkStart;
        // Finds the next half-period boundary after now. With half = 1 and 2.3 seconds elapsed,
        // that is 3; the extra 0.001 lands just past it, when CaretVisible has already flipped.
        FrameSchedule.WakeAt(_blinkStart + (Math.Floor(since / half) + 1) * half + 0.001);
    }

    /// <summary>Draws the caret over the text component while the field has focus.</summary>
    private sealed class CaretGraphic : Graphic
    {
        internal InputField? Field;

        protected internal override void Draw(IRenderer renderer, float alpha)
        {
            var f = Field;
            if (f == null || !Alive(f) || !f.CaretVisible || f._textComponent == null) return;
            // The position and height are in the text component's local space, so the corners are
            // transformed with that component's matrix, not the caret's own.
            var p = f._textComponent.GetCaretLocal(f._caret, out var h);
            var c = f.caretColor;
            var m = f._textComponent.rectTransform.LocalToWorld;
            Span<Vector2> q = stackalloc Vector2[4];
            q[0] = Vector2.Transform(p, m);
            q[1] = Vector2.Transform(p + new Vector2(0, h), m);
            q[2] = Vector2.Transform(p + new Vector2(f.caretWidth, h), m);
            q[3] = Vector2.Transform(p + new Vector2(f.caretWidth, 0), m);
            renderer.DrawQuad(Texture2D.White, new Rect(0, 0, 1, 1), q, c with { a = c.a * alpha });
        }

        public override bool Raycast(Vector2 worldPoint) => false;
    }
}
