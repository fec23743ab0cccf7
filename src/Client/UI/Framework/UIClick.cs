using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// Button handlers for the framework's own panels: replaces every earlier handler, plays the
/// press sound after the handler ("sfx_button_close" for a button named "Btn_Close").
/// A stand-in for UIEx.AddClick of the UI helper library; switch to it once it is in.
/// </summary>
internal static class UIClick
{
    public const string PressSound = "sfx_button_press";
    public const string CloseSound = "sfx_button_close";

    public static void AddClick(Button? button, Action action, string? sound = null)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        var clip = sound ?? (button.gameObject.name == "Btn_Close" ? CloseSound : PressSound);
        button.onClick.AddListener(() =>
        {
            action();
            PlaySound(clip);
        });
    }

    private static void PlaySound(string clip)
    {
        try { SoundMgr.Instance.PlaySound(clip); }
        catch (Exception e) { Debug.LogWarning($"press sound {clip}: {e.Message}"); }
    }
}
