/*
 * Shows queued texts as toasts that rise, rest and fade, driven by a frame callback registered
 * when the view is enabled. ShowText adds to strings; FrameUpdate turns the first waiting text
 * into curItem once the previous item has stopped rising, and moves that one to curShowList. An
 * item that ends hides its object and puts it in the static itemList, where the next TextItem
 * looks first.
 */
using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

public sealed class FloatTextView : ComponentEx, Vosk.IFrameUpdate
{
    /// <summary>
    /// Age and movement advance by this amount per frame call, whatever dt is: at m_speed 160 a
    /// toast rises 160 * 0.03 = 4.8 units a call.
    /// </summary>
    public const float Step = 0.03f;
    public const float MinWidth = 500f;

    private RectTransform? m_background;
    private RectTransform? m_Image;
    public readonly List<string> strings = new();
    public readonly List<float> goneTime = new();
    private Vector3 m_beginPosition = new(0, -40, 0);
    public float m_speed = 160f;
    private TextItem? curItem;
    public readonly List<TextItem> curShowList = new();
    /// <summary>
    /// Hidden toast objects ready for reuse; the list is static, so it outlives a single view and
    /// is emptied by the registered reset.
    /// </summary>
    internal static readonly List<GameObject> itemList = new();

    static FloatTextView() => ClientStatics.RegisterReset(itemList.Clear);

    /// <summary>The newest item, and the older ones still shown (oldest first).</summary>
    public TextItem? CurrentItem => curItem;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        m_background = go.transform.Find("bg");
        m_Image = go.transform.Find("bg/Image");
        // This object is only the template; TextItem switches its clones on.
        m_Image?.gameObject.SetActive(false);
        // Toasts never take touches.
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        Vosk.UpdateMgr.Instance.AddFrameUpdate(this);
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        if (!IsViewOpen) Vosk.UpdateMgr.Instance.RemoveFrameUpdate(this);
    }

    public void ShowText(string str) => ShowText(str, new Vector3(0, -40, 0));

    public void ShowText(string str, Vector3 beginPosition)
    {
        // The start position belongs to the view, not to the text: texts still waiting will also
        // start from the latest one given.
        m_beginPosition = beginPosition;
        strings.Add(str ?? "");
        if (gameObject != null && !gameObject.activeInHierarchy)
        {
            // Drops items left from before the view was hidden; strings is untouched, so the text
            // just added still shows.
            Clear();
            gameObject.SetActive(true);
        }
    }

    public void ShowTextLimitNum(string str)
    {
        // The first waiting text stays and the second makes room: [a, b] plus c gives [a, c].
        if (strings.Count > 1) strings.RemoveAt(1);
        strings.Add(str ?? "");
        if (gameObject != null && !gameObject.activeInHierarchy) gameObject.SetActive(true);
    }

    public void ClearAllChache()
    {
        Clear();
        strings.Clear();
    }

    public void Clear()
    {
        foreach (var i in curShowList) i.OnDestroy();
        curShowList.Clear();
        curItem?.OnDestroy();
        curItem = null;
    }

    public void FrameUpdate(float dt)
    {
        if (strings.Count == 0 && curItem == null)
        {
            if (curShowList.Count > 0) Clear();
            return;
        }
        float y = m_speed * Step;
        // A new toast waits until the newest has stopped, so they don't overlap: from -40 in steps
        // of 4.8, that happens on the ninth call, at 3.2.
        if (strings.Count > 0 && (curItem == null || curItem.m_stop) && m_background != null && m_Image != null)
        {
            var item = new TextItem(m_background, m_Image.gameObject, strings[0], m_beginPosition);
            strings.RemoveAt(0);
            if (curItem != null) curShowList.Add(curItem);
            curItem = item;
        }
        if (curItem == null) return;
        bool moved = curItem.OnUpdate(Step, y);
        // Runs backwards because ended items are removed on the way.
        for (int i = curShowList.Count - 1; i >= 0; i--)
        {
            var it = curShowList[i];
            it.OnUpdate(Step, y);
            // Older items have stopped and only age in OnUpdate; they move up just while the
            // newest rises, 8 * 4.8 = 38.4 units for a toast starting at -40.
            if (moved) it.AddPosition(y);
            if (it.m_disc) curShowList.RemoveAt(i);
        }
        if (curItem.m_disc) curItem = null;
        // A toast ages by the frame: while one shows or waits, the host keeps its display rate
        // (its idle frames, two a second, would hold a toast up for a minute).
        if (curItem != null || curShowList.Count > 0 || strings.Count > 0) Engine.FrameSchedule.RequestFrame();
    }

    /// <summary>One toast line: its object, background, text, position, age and alpha.</summary>
    public sealed class TextItem
    {
        public RectTransform? m_Trans;
        public Image? m_Image;
        public Text? m_Text;
        public Vector3 m_Position;
        public float m_GoneTime;
        public CanvasGroup? m_canva;
        public bool m_disc;
        public bool m_stop;

        public TextItem(Transform parent, GameObject template, string text, Vector3 start)
        {
            GameObject? go = null;
            // Pooled objects that were destroyed meanwhile are discarded here; the template is
            // cloned only when no live one is left.
            while (itemList.Count > 0 && go == null)
            {
                var g = itemList[0];
                itemList.RemoveAt(0);
                if (EngineObject.Alive(g)) go = g;
            }
            go ??= EngineObject.Instantiate(template);
            if (go == null)
            {
                Debug.LogError("飘字添加错误！");
                // Marked as ended, the item is released by FrameUpdate in the same call, so the
                // next text gets its turn.
                m_disc = true;
                return;
            }
            m_Trans = go.transform;
            m_Trans.SetParent(parent, false);
            m_Trans.localScale = Vector3.One;
            m_Image = go.GetComponent<Image>();
            m_Text = m_Trans.Find("Text")?.gameObject.GetComponent<Text>();
            m_canva = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
            if (m_Text != null)
            {
                m_Text.text = text;
                float w = m_Text.preferredWidth;
                var size = m_Trans.sizeDelta;
                // A text 500 wide or less gets 500; one of 501 gets 551.
                m_Trans.sizeDelta = new Vector2(w <= MinWidth ? MinWidth : w + 50, size.Y);
            }
            m_Position = start;
            m_Trans.localPosition = start;
            m_GoneTime = 0;
            m_canva.alpha = 1;
            go.SetActive(true);
        }

        public float Alpha => m_canva?.alpha ?? 0;

        public bool OnUpdate(float dt, float y)
        {
            m_GoneTime += dt;
            OnDisplay(m_GoneTime);
            return !m_stop && AddPosition(y);
        }

        public bool AddPosition(float y)
        {
            m_Position.Y += y;
            if (m_Trans != null && EngineObject.Alive(m_Trans)) m_Trans.localPosition = m_Position;
            if (m_Position.Y >= 0)
            {
                m_stop = true;
                return false;
            }
            return true;
        }

        public void OnDisplay(float age)
        {
            if (m_disc || m_canva == null) return;
            float alpha = m_canva.alpha;
            if (age > 3 && age < 5)
            {
                float g = age - 3;
                // The cut grows with age and adds up: alpha is about 0.985 at age 3.03 and 0.955
                // at 3.06, and drops to 0 near 3.33, where g exceeds what is left.
                alpha = g >= 0 && g <= alpha ? alpha - 0.5f * g : 0;
                m_canva.alpha = alpha;
            }
            // Height ends a toast early: resting at 3.2, it is pushed to 118.4 by three later
            // ones.
            if (age > 3.5f || alpha <= 0 || m_Position.Y > 100) OnDestroy();
        }

        public void OnDestroy()
        {
            // Keeps an object from entering the pool twice, which would let two toasts share it.
            if (m_disc) return;
            m_disc = true;
            if (m_Trans == null || !EngineObject.Alive(m_Trans)) return;
            m_Trans.gameObject.SetActive(false);
            itemList.Add(m_Trans.gameObject);
        }

        public void resetImageBg() => _ = m_Image;
    }
}
