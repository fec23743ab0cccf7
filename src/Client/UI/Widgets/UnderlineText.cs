using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>One line's underline: colour, position (local), width, height and the image's pivot.</summary>
public sealed class UnderlineProperty
{
    public Color _color;
    public Vector3 _position;
    public float _width;
    public float _height;
    public Vector2 _privot;
}

/// <summary>
/// Underlines every line of the text on its object and makes the text a button (<see cref="ClickEvent"/>).
/// The lines are child images "underline0", "underline1" … over small textures of their own, built
/// again when the text's character count changes; the textures go with the lines (rebuild or destroy).
/// A press dims the lines to 70%.
/// </summary>
public sealed class UnderlineText : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private Text? _text;
    private int _curCharacterCount;
    private readonly List<Image> _lines = new();
    private Action? _clickEvent;
    private bool _isInitUnderline;
    private Button? _button;

    public Action? ClickEvent { get => _clickEvent; set => _clickEvent = value; }

    /// <summary>The line images, one per text line.</summary>
    public IReadOnlyList<Image> Lines => _lines;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        if (_text == null)
        {
            Debug.LogError("UnderlineText needs a Text on " + gameObject.Path);
            return;
        }
        _button = GetComponent<Button>() ?? gameObject.AddComponent<Button>();
        _button.transition = Selectable.Transition.None;
        _button.onClick.AddListener(() => _clickEvent?.Invoke());
    }

    protected override void Update()
    {
        if (_text == null) return;
        int lines = _text.lineCount;
        int count = _text.text.Length;
        if (!_isInitUnderline)
        {
            if (lines == 0) return;
            _isInitUnderline = true;
            _curCharacterCount = count;
            CreateUnderLines();
            return;
        }
        if (count == _curCharacterCount) return;
        _curCharacterCount = count;
        CreateUnderLines();
    }

    /// <summary>One property per drawn line: under the line, as wide as its text, font size / 10 high.</summary>
    public List<UnderlineProperty> GetUnderlineInfo()
    {
        var list = new List<UnderlineProperty>();
        if (_text == null) return list;
        int fs = _text.fontSize;
        float height = fs >= 10 ? fs / 10 : 1;
        for (int i = 0; i < _text.lineCount; i++)
        {
            var r = _text.GetLineRect(i);
            list.Add(new UnderlineProperty
            {
                _color = _text.color,
                _width = r.width,
                _height = height,
                _position = new Vector3(r.xMin, r.yMin + r.height * 0.08f - height, 0),
                _privot = new Vector2(0, 0),
            });
        }
        return list;
    }

    private void CreateUnderLines()
    {
        DestroyLines();
        var props = GetUnderlineInfo();
        var center = rectTransform.rect.center;
        for (int i = 0; i < props.Count; i++)
        {
            var p = props[i];
            var go = new GameObject("underline" + i);
            go.transform.SetParent(transform, false);
            var rt = go.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.pivot = p._privot;
            int w = Math.Max(1, (int)p._width), h = Math.Max(1, (int)p._height);
            var tex = new Texture2D(w, h, null, "underline");
            for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) tex.SetPixel(x, y, p._color with { a = 1 });
            tex.Apply();
            var img = go.AddComponent<Image>();
            img.raycastTarget = false;
            img.sprite = new Sprite(tex, new Rect(0, 0, w, h), default, Vector2.Zero, "underline");
            img.color = new Color(1, 1, 1, p._color.a);
            img.SetNativeSize();
            rt.anchoredPosition = new Vector2(p._position.X, p._position.Y) - center;
            _lines.Add(img);
        }
    }

    private void DestroyLines()
    {
        foreach (var img in _lines) Release(img);
        _lines.Clear();
        for (int i = transform.childCount - 1; i >= 0; i--) Destroy(transform.GetChild(i).gameObject);
    }

    private static void Release(Image img)
    {
        var s = img.sprite;
        if (s == null) return;
        Destroy(s.texture);
        Destroy(s);
    }

    protected override void OnDestroy()
    {
        foreach (var img in _lines) Release(img);
        _lines.Clear();
    }

    public void OnPointerDown(PointerEventData e)
    {
        foreach (var img in _lines) img.color = img.color with { a = img.color.a * 0.7f };
    }

    public void OnPointerUp(PointerEventData e)
    {
        foreach (var img in _lines) img.color = img.color with { a = Math.Min(1f, img.color.a / 0.7f) };
    }
}
