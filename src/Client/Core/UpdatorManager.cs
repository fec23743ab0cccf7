/*
 * Hands each frame's delta time to a list of receivers. Init puts the event manager on the list
 * once, and others join or leave through AddUpdator and RemoveUpdator, even from inside their own
 * call. Update walks the list backwards and logs a receiver's exception, so the rest still run.
 */
using Engine;

namespace Holdem.Core
{
    /// <summary>A receiver of <see cref="UpdatorManager"/>'s per-frame call.</summary>
    public interface IUpdator
    {
        void UpdateByTime(float time);
    }

    /// <summary>Per-frame list of receivers, called last registered first; the game event bus is one.</summary>
    public sealed class UpdatorManager : ComponentSingleton<UpdatorManager>
    {
        private readonly List<IUpdator> m_updatorList = new();
        private bool m_init;

        public override void Init()
        {
            if (m_init) return;
            m_init = true;
            AddUpdator(EventManager.Instance);
        }

        public void AddUpdator(IUpdator data)
        {
            if (data == null || m_updatorList.Contains(data)) return;
            m_updatorList.Add(data);
        }

        public void RemoveUpdator(IUpdator data) => m_updatorList.Remove(data);

        protected override void Update()
        {
            float dt = Time.deltaTime;
            for (int i = m_updatorList.Count - 1; i >= 0; i--)
            {
                // A call may remove several receivers: if three shrink to one during i = 2, index
                // 1 is gone and only 0 is left to run.
                if (i >= m_updatorList.Count) continue;
                var u = m_updatorList[i];
                try { u.UpdateByTime(dt); }
                catch (Exception e) { Debug.LogError($"updator {u} failed: {e}"); }
            }
        }
    }
}
