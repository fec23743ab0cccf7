using System.Collections;
using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// Base of panel views: a currency bar, red-point markers, a recycling list fed from the view,
/// a cache of list-item components, a close button that shows up after a delay, and the
/// analytics event with the time the panel stayed open.
/// </summary>
public abstract class ViewBase : ComponentEx, IEventReceiver, ILoopItemSource, ILoopDataSource
{
    /// <summary>Where the red-point marker comes from.</summary>
    public const string RedPointName = "CommonPrefab/Ts_RedPoint";
    public const float CloseButtonDelay = 2f;

    protected float enterTime;
    private Coroutine? waitCo;
    private Button? ui_Btn_Close;
    private Sequence? close_btn_sq;
    private Dictionary<Transform, GameObject>? redPointDict;
    public int totalCount = -1;
    private readonly Stack<Transform> pool = new();
    protected RecyclingList? loopScrollRect;
    private readonly Dictionary<Transform, ViewItemBase> itemDict = new();
    public ViewItemBase? moneyCmp;

    public virtual Transform? Group_Money => null;
    public virtual bool Group_Money_ShowAdd => true;
    public virtual bool NeedStayTimeStatistics => false;

    void IEventReceiver.OnEvent(GameEvent e) => OnEvent(e);
    GameObject? ILoopItemSource.GetObject(int index) => GetObject(index);
    void ILoopItemSource.ReturnObject(Transform trans) => ReturnObject(trans);
    void ILoopDataSource.ProvideData(Transform transform, int idx) => ProvideData(transform, idx);

    public override void MyStart(GameObject go)
    {
        base.MyStart(go);
        var group = Group_Money;
        if (group == null) return;
        moneyCmp ??= UIRoots.CreateMoneyCmp?.Invoke();
        if (moneyCmp == null) return;
        moneyCmp.MyStart(group.gameObject);
        if (moneyCmp is ICurrencyBar bar)
        {
            bar.RefeshMoney();
            bar.SetAddActive(Group_Money_ShowAdd && UIRoots.CanCharge?.Invoke() == true);
        }
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        if (NeedStayTimeStatistics) enterTime = Time.realtimeSinceStartup;
    }

    protected override void Start(GameObject go) => base.Start(go);

    public override void MyDestroy()
    {
        bool wasOpen = IsViewOpen && !IsOpening;
        base.MyDestroy();
        if (!wasOpen || IsViewOpen) return;
        if (redPointDict != null)
        {
            foreach (var kv in redPointDict) ObjPoolMgr.Instance.GiveBack(RedPointName, kv.Value);
            redPointDict.Clear();
        }
        foreach (var item in itemDict.Values) item.MyDestroy();
        if (waitCo != null)
        {
            waitCo.Stop();
            waitCo = null;
        }
        moneyCmp?.MyDestroy();
        if (NeedStayTimeStatistics) SendStayEvent(Time.realtimeSinceStartup - enterTime);
    }

    public override void OnEsc()
    {
        if (ui_Btn_Close == null || (EngineObject.Alive(ui_Btn_Close) && ui_Btn_Close.gameObject.activeSelf)) base.OnEsc();
    }

    public virtual void SendStayEvent(float cha)
    {
        UIRoots.SendEvent?.Invoke("panel_stay_time", new Dictionary<string, object> { ["name"] = m_name, ["time"] = cha });
    }

    public virtual void OnEvent(GameEvent e) { }

    /// <summary>Adds or removes the red-point marker at the top right of a parent.</summary>
    public void SetRedPoint(Transform parent, bool isRed, Vector2 offset)
    {
        if (isRed)
        {
            redPointDict ??= new();
            if (redPointDict.ContainsKey(parent)) return;
            // Markers are pooled copies of their template, made at once when none is free; only
            // when the template cannot be loaded does a plain marker stand in.
            var marker = ObjPoolMgr.Instance.GetObjSync(RedPointName) ?? NewMarker();
            PlaceRedPoint(parent, marker, offset);
            redPointDict[parent] = marker;
        }
        else if (redPointDict != null && redPointDict.Remove(parent, out var m))
        {
            ObjPoolMgr.Instance.GiveBack(RedPointName, m);
        }
    }

    /// <summary>A marker's own anchored position, as its template gave it, kept across its trips through the pool.</summary>
    private sealed class RedPointHome : MonoBehaviour
    {
        public Vector2 home;
    }

    private static GameObject NewMarker()
    {
        var go = new GameObject("Ts_RedPoint");
        var img = go.AddComponent<Image>();
        img.sprite = UISprites.Resolve("Common/red_point");
        img.color = Color.Html("#E53935");
        img.raycastTarget = false;
        go.transform.sizeDelta = new Vector2(22, 22);
        return go;
    }

    private static void PlaceRedPoint(Transform parent, GameObject go, Vector2 offset)
    {
        var t = go.transform;
        // The pool moves a marker about; it starts again from its own position each time.
        var home = go.GetComponent<RedPointHome>();
        if (home == null)
        {
            home = go.AddComponent<RedPointHome>();
            home.home = t.anchoredPosition;
        }
        t.SetParent(parent, false);
        t.anchoredPosition = home.home + offset;
        t.pivot = Vector2.One;
        t.anchorMin = Vector2.One;
        t.anchorMax = Vector2.One;
        SetLayerDeep(t, parent.gameObject.layer);
        go.SetActive(true);
    }

    private static void SetLayerDeep(Transform t, int l)
    {
        t.gameObject.layer = l;
        for (int i = 0; i < t.childCount; i++) SetLayerDeep(t.GetChild(i), l);
    }

    /// <summary>The red-point marker of a parent, if any.</summary>
    public GameObject? RedPointOf(Transform parent) => redPointDict != null && redPointDict.TryGetValue(parent, out var m) ? m : null;

    public virtual GameObject? GetLoopListItem(int index) => null;

    public virtual GameObject? GetObject(int index)
    {
        while (pool.Count > 0)
        {
            var t = pool.Pop();
            if (!EngineObject.Alive(t)) continue;
            t.gameObject.SetActive(true);
            return t.gameObject;
        }
        var template = GetLoopListItem(index);
        if (template == null) return null;
        var go = EngineObject.Instantiate(template);
        go.SetActive(true);
        return go;
    }

    public virtual void ReturnObject(Transform trans)
    {
        trans.gameObject.SetActive(false);
        if (gameObject != null) trans.SetParent(gameObject.transform, false);
        pool.Push(trans);
    }

    public virtual void ProvideData(Transform transform, int idx) { }

    public virtual void InitLoopList(RecyclingList ls, int count)
    {
        loopScrollRect = ls;
        ls.itemSource = this;
        ls.dataSource = this;
        ls.totalCount = count;
    }

    public virtual void RefreshCell(Transform transform) => loopScrollRect?.RefreshCell(transform);

    protected T? GetViewItem<T>(Transform item) where T : ViewItemBase, new()
    {
        if (itemDict.TryGetValue(item, out var v)) return v as T;
        var n = new T();
        itemDict[item] = n;
        return n;
    }

    /// <summary>Hides the close button and shows it again after two seconds with a short bounce.</summary>
    protected void DelayCloseBtnAppear(Button ui_Btn_Close)
    {
        this.ui_Btn_Close = ui_Btn_Close;
        ui_Btn_Close.gameObject.SetActive(false);
        if (waitCo != null) { waitCo.Stop(); waitCo = null; }
        if (close_btn_sq != null) { close_btn_sq.Kill(false); close_btn_sq = null; }
        waitCo = Scheduler.Own(CoroutineMgr.Instance.StartCoroutine(WaitShowClose(ui_Btn_Close)));
    }

    protected IEnumerator WaitShowClose(Button ui_Btn_Close)
    {
        yield return new WaitForSeconds(CloseButtonDelay);
        waitCo = null;
        if (!EngineObject.Alive(ui_Btn_Close)) yield break;
        ui_Btn_Close.gameObject.SetActive(true);
        var t = ui_Btn_Close.transform;
        t.localScale = Vector3.Zero;
        var sq = Scheduler.Own(Tweens.Sequence());
        sq.Append(t.DOScale(1.1f, 0.25f));
        sq.Append(t.DOScale(0.8f, 0.15f));
        sq.Append(t.DOScale(1.05f, 0.1f));
        sq.Append(t.DOScale(0.95f, 0.1f));
        sq.Append(t.DOScale(1.0f, 0.05f));
        sq.OnComplete(() => { });
        close_btn_sq = sq;
    }
}

/// <summary>What a view asks of its currency bar (the MoneyCmp of the hall).</summary>
public interface ICurrencyBar
{
    void RefeshMoney();
    void SetAddActive(bool active);
}

/// <summary>Base of list items and of small components a panel starts on one of its children; never pooled by itself.</summary>
public abstract class ViewItemBase : ComponentEx, IEventReceiver
{
    private Button? itemButton;
    private Toggle? itemToggle;

    void IEventReceiver.OnEvent(GameEvent e) => OnEvent(e);

    public virtual void OnEvent(GameEvent e) { }

    public Button? ItemButton
    {
        get
        {
            if ((itemButton == null || !EngineObject.Alive(itemButton)) && gameObject != null) itemButton = gameObject.GetComponent<Button>();
            return itemButton;
        }
    }

    public Toggle? ItemToggle
    {
        get
        {
            if ((itemToggle == null || !EngineObject.Alive(itemToggle)) && gameObject != null) itemToggle = gameObject.GetComponent<Toggle>();
            return itemToggle;
        }
    }
}
