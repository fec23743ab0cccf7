using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The sign panel: seven day cards (days 1 to 6 from one template, day 7 from its own), the bonus
/// days' markers along the progress bar, and the sign button, greyed and off once today is signed.
/// </summary>
public sealed class SignView : ViewBase
{
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Item1;
    public GameObject? ui_Item7;
    public Image? ui_Img_Progress;
    public Button? ui_Btn_Close;
    public Button? ui_Btn_Sign;
    public Transform? ui_Ts_AdditionAward;
    public GameObject? ui_Daily_Gift_Box1;

    /// <summary>The days whose sign also pays an extra reward.</summary>
    public readonly int[] listAward = [2, 3, 5, 7];
    /// <summary>The progress bar's fill by days signed (0 to 7).</summary>
    public readonly float[] process = [0f, 0.13f, 0.27f, 0.42f, 0.56f, 0.71f, 0.85f, 1f];
    /// <summary>The day shown at the last refresh.</summary>
    public int signDay;

    /// <summary>
    /// Where each day card sits in the grid: two rows of three, the second straight under the first
    /// (it once stood 31 back, so the rows looked askew), day 7 beside them.
    /// </summary>
    public static Vector2 CardPosition(int index) => index switch
    {
        < 3 => new Vector2(96 + 167 * index, -99),
        < 6 => new Vector2(96 + 167 * (index - 3), -297),
        _ => new Vector2(599, -175),
    };

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Item1?.SetActive(false);
        ui_Item7?.SetActive(false);
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        Refresh();
    }

    public void Refresh()
    {
        var msg = SignControl.Instance.signMsg;
        var info = msg?.info;
        bool sound = SignControl.Problem(msg) == null;
        int now = info?.now_operate_day ?? 0;
        bool signedToday = info?.is_sign_today == 1;
        int shown = 0;
        for (int i = 0; i < SignControl.CycleDays && msg?.config != null && i < msg.config.Count; i++)
        {
            var day = msg.config[i];
            if (day == null) continue;
            var card = UIHelper.Instantiate(ui_Ts_Grid, i < 6 ? ui_Item1 : ui_Item7, i);
            if (card == null) break;
            var p = CardPosition(i);
            card.transform.localPosition = new Vector3(p.X, p.Y, 0);
            var view = GetViewItem<SignItemView>(card.transform);
            if (view == null) continue;
            view.MyStart(card);
            view.Show(day, now, signedToday, sound);
            shown = i + 1;
        }
        UIHelper.ClearChild(ui_Ts_Grid, shown);

        for (int i = 0; i < listAward.Length; i++)
        {
            var marker = UIHelper.Instantiate(ui_Ts_AdditionAward, ui_Daily_Gift_Box1, i);
            if (marker == null) break;
            var view = GetViewItem<SignAwardItemView>(marker.transform);
            if (view == null) continue;
            view.MyStart(marker);
            int d = listAward[i];
            view.SetSigned(sound && (d < now || (d == now && signedToday)));
        }
        UIHelper.ClearChild(ui_Ts_AdditionAward, listAward.Length);

        if (ui_Img_Progress != null)
            ui_Img_Progress.fillAmount = !sound ? 0 : process[Math.Clamp(signedToday ? now : now - 1, 0, process.Length - 1)];
        signDay = now;

        if (ui_Btn_Sign != null)
        {
            ui_Btn_Sign.AddClick(On_Btn_Sign);
            bool off = signedToday || !sound;
            UIHelper.SetGrey(ui_Btn_Sign.transform, off, true, null, null, "#074D2380", "#6B6D6C");
            UIHelper.SetBtnEnabled(ui_Btn_Sign, off);
        }
    }

    public void On_Btn_Sign()
    {
        var ctl = SignControl.Instance;
        if (ctl.signMsg?.info?.is_sign_today == 1 || !ctl.CanSign) return;
        int day = signDay;
        NetManager.Instance.SendMessage(HttpUrl.url_sign_sign, new HttpReqBaseData(), jo => OnSigned(jo, day), null);
    }

    private void OnSigned(JsonObject jo, int day)
    {
        var ctl = SignControl.Instance;
        var msg = ctl.signMsg;
        if (msg == null) return;
        var res = GameJson.Parse<SC_SignResMsg>(jo["data"]?.ToJsonString(), out var error);
        if (res?.info == null) Debug.LogWarning("sign/sign: the reply names no day (" + (error ?? "no info") + "); today counts as signed");
        msg.info = res?.info ?? new SignInfo { is_sign_today = 1, now_operate_day = day };
        SignControl.RedrawHallRedPoint();
        var config = msg.config != null && day >= 1 && day <= msg.config.Count ? msg.config[day - 1] : null;
        SoundMgr.Instance.PlaySound(GameConst.sfx_button_loginreward);
        if (config != null) SignAwardControl.Instance.ShowView(config);
        SignControl.Instance.CloseView();
    }
}
