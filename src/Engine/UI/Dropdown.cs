namespace Engine;

/// <summary>
/// A choice of one option from a list: the button shows the chosen option (<see cref="captionText"/>)
/// and, when pressed, opens the list (<see cref="template"/>) with one row per option, copied from
/// <see cref="itemTemplate"/> (a button with a text below it) into the template's row parent. The
/// open list is drawn above everything else and a full-screen cover behind it closes it; choosing a
/// row sets <see cref="value"/> (which tells <see cref="onValueChanged"/> when it changed) and closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>The drawing order of the open list (its cover is one below).</summary>
    public const int ListSortingOrder = 30000;

    private readonly List<string> _options = new();
    private readonly List<GameObject> _rows = new();
    private int _value;
    [NotCloned] private GameObject? _blocker;

    [field: NotCloned] public UIEvent<int> onValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText { get; set; }
    /// <summary>The list, inactive while closed.</summary>
    public RectTransform? template { get; set; }
    /// <summary>One row of the list (inactive): copied once per option next to itself.</summary>
    public Button? itemTemplate { get; set; }

    public IReadOnlyList<string> options => _options;

    /// <summary>The chosen option's position (0 when there are none).</summary>
    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool IsExpanded => _blocker != null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        Set(_value, false);
    }

    public void RefreshShownValue()
    {
        if (captionText != null && Alive(captionText)) captionText.text = _value < _options.Count ? _options[_value] : "";
    }

    private void Set(int v, bool notify)
    {
        v = _options.Count == 0 ? 0 : Math.Clamp(v, 0, _options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Start()
    {
        base.Start();
        if (template != null && Alive(template) && !IsExpanded) template.gameObject.SetActive(false);
        if (itemTemplate != null && Alive(itemTemplate)) itemTemplate.gameObject.SetActive(false);
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list with one row per option, the chosen one marked as selected.</summary>
    public void Show()
    {
        if (IsExpanded || template == null || !Alive(template) || itemTemplate == null || !Alive(itemTemplate)) return;
        var root = RootCanvas();
        if (root == null) return;
        ClearRows();
        var rowParent = itemTemplate.transform.parent;
        for (int i = 0; i < _options.Count; i++)
        {
            int index = i;
            var row = Instantiate(itemTemplate.gameObject, rowParent);
            row.name = "Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.SetActive(true);
            var label = row.GetComponentsInChildren<Text>(true).FirstOrDefault();
            if (label != null) label.text = _options[i];
            var button = row.GetComponent<Button>();
            button?.onClick.AddListener(() =>
            {
                Hide();
                Set(index, true);
            });
            _rows.Add(row);
        }
        _blocker = new GameObject("Dropdown Blocker");
        _blocker.transform.SetParent(root.transform, false);
        _blocker.transform.Stretch();
        var cover = _blocker.AddComponent<Canvas>();
        cover.overrideSorting = true;
        cover.sortingOrder = ListSortingOrder - 1;
        var image = _blocker.AddComponent<Image>();
        image.color = Color.clear;
        image.raycastTarget = true;
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        var list = template.gameObject.GetComponent<Canvas>() ?? template.gameObject.AddComponent<Canvas>();
        list.overrideSorting = true;
        list.sortingOrder = ListSortingOrder;
        template.gameObject.SetActive(true);
    }

    /// <summary>Closes the list (nothing when it is closed).</summary>
    public void Hide()
    {
        if (_blocker != null)
        {
            Destroy(_blocker);
            _blocker = null;
        }
        ClearRows();
        if (template != null && Alive(template)) template.gameObject.SetActive(false);
    }

    private void ClearRows()
    {
        foreach (var r in _rows)
            if (Alive(r)) Destroy(r);
        _rows.Clear();
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
