using System.Reflection;
using Engine;

namespace Holdem.Core
{
    /// <summary>
    /// Finds the UI element a language component writes to: the first other component on the object
    /// with a public writable property of the given name and type (a text's "text", an image's "sprite").
    /// </summary>
    internal static class UiMember
    {
        public static (Component Target, PropertyInfo Prop)? Find(GameObject go, string name, Type type, Component self)
        {
            foreach (var c in go.Components)
            {
                if (ReferenceEquals(c, self) || !EngineObject.Alive(c)) continue;
                var p = c.GetType().GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
                if (p != null && p.CanWrite && p.PropertyType.IsAssignableFrom(type)) return (c, p);
            }
            return null;
        }

        /// <summary>The picture a language image sets, for <paramref name="self"/> with its
        /// <paramref name="path"/>; null (logged) when the path is empty or no component takes a sprite.</summary>
        public static (Component Target, PropertyInfo Prop)? SpriteTarget(MonoBehaviour self, string path)
        {
            if (string.IsNullOrEmpty(path))
            {
                Debug.LogError("path can not be empty !!!");
                return null;
            }
            var target = Find(self.gameObject, "sprite", typeof(Sprite), self);
            if (target == null) Debug.LogError("Not have pic component !!!");
            return target;
        }

        public static void Show(Component c, bool on)
        {
            if (c is Behaviour b) b.enabled = on;
        }
    }
}
