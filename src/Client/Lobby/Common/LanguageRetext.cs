using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// A language change re-texts every open panel at once: each open view above the bottom layer
/// runs its text step, and the fixed labels of its layout (<see cref="LangText"/>,
/// <see cref="MutilLanguageText"/>) read the new language. The root screens (launch, hall, table)
/// re-text themselves.
/// </summary>
public sealed class LanguageRetext : IEventReceiver
{
    public static void Install() => EventManager.Instance.RegisterEventReceiver(new LanguageRetext(), E_GAME_EVENT.On_LanguageChange);

    public void OnEvent(GameEvent e)
    {
        if (!UIMgr.HasInstance) return;
        foreach (var v in UIMgr.Instance.Views.ToList())
        {
            var go = v.gameObject;
            if (!v.IsViewOpen || go == null || !EngineObject.Alive(go)) continue;
            try
            {
                v.SetText();
                LangText.ApplyAll(go);
                foreach (var t in go.GetComponentsInChildren<MutilLanguageText>(true)) t.Refresh();
            }
            catch (Exception ex) { Debug.LogError($"re-texting {v.TypeName} failed: {ex}"); }
        }
    }
}
