using Engine;
using Holdem.UI;

namespace Holdem.DevTools;

/// <summary>The gallery's view: binds the reward cell and the two-state button, which are views of their own.</summary>
public sealed class WidgetGalleryView : ViewBase
{
    public GameObject? ui_Reward;
    public GameObject? ui_ImgButton;
    public GoodsItem? Reward { get; private set; }
    public ImgButton? Select { get; private set; }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        if (ui_Reward != null)
        {
            Reward ??= new GoodsItem();
            Reward.MyStart(ui_Reward);
            Reward.Show(WidgetGalleryControl.Instance.Model.Reward);
        }
        if (ui_ImgButton != null)
        {
            Select ??= new ImgButton(ui_ImgButton);
            Select.SetTittle("Selected");
            Select.SetSelect(true);
        }
    }

    /// <summary>A component at a path below the panel, or null.</summary>
    public T? Find<T>(string path) where T : Component => gameObject?.transform.Find(path)?.GetComponent<T>();
}
