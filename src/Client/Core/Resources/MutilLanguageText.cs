/*
 * Writes the text of languageId into the object's string member "text" on each OnEnable; Refresh
 * can also be called directly to look the text up again.
 */
using System.Reflection;
using Engine;

namespace Holdem.Core
{
    /// <summary>Sets its object's text to a language key's text each time it is shown.</summary>
    public sealed class MutilLanguageText : MonoBehaviour
    {
        public int languageId;
        public bool isUpper;

        protected override void OnEnable() => Refresh();

        public void Refresh()
        {
            if (languageId == 0)
            {
                Debug.LogError("Language id can not be 0 !!!");
                return;
            }
            var target = UiMember.Find(gameObject, "text", typeof(string), this);
            if (target == null)
            {
                Debug.LogError("Not have text component !!!");
                return;
            }
            var s = LanguageMgr.Instance.GetText(languageId);
            // Invariant casing gives the same capitals whatever the culture of the machine.
            if (isUpper) s = s.ToUpperInvariant();
            target.Value.Prop.SetValue(target.Value.Target, s);
        }
    }
}
