/*
 * Starts engine coroutines on one persistent host object and files each handle under a type the
 * caller chooses, so that a single coroutine or a type's whole group can be stopped later.
 * Starting and stopping both go through the same lazily built host component. WaitUntil takes the
 * same path and files its waits under this class's own type.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Holdem.Core
{
    /// <summary>The component that runs <see cref="CoroutineManager"/>'s routines.</summary>
    public sealed class CorountineManagerComponent : MonoBehaviour { }

    /// <summary>Resumable waits filed per owner type, and a wait until a condition holds.</summary>
    public sealed class CoroutineManager : Singleton<CoroutineManager>
    {
        private readonly Dictionary<Type, List<Coroutine>> _mCoroutines = new();
        private CorountineManagerComponent? _monoScript;

        private CorountineManagerComponent Host
        {
            get
            {
                // Builds the host on first use, and again once its engine object is destroyed; the
                // reference can still be non-null then, hence the second test.
                if (_monoScript == null || !EngineObject.Alive(_monoScript))
                {
                    var go = new GameObject("CoroutineManager");
                    EngineObject.DontDestroyOnLoad(go);
                    _monoScript = go.AddComponent<CorountineManagerComponent>();
                }
                return _monoScript;
            }
        }

        protected override void Init() => _ = Host;

        public Coroutine StartCoroutine(Type _inType, IEnumerator _enumerator)
        {
            var handle = Host.StartCoroutine(_enumerator);
            if (!_mCoroutines.TryGetValue(_inType, out var list))
            {
                list = new List<Coroutine>();
                _mCoroutines[_inType] = list;
            }
            list.Add(handle);
            return handle;
        }

        public void StopCoroutine(Type inType, Coroutine? inCoroutine)
        {
            if (inCoroutine == null || !_mCoroutines.TryGetValue(inType, out var list)) return;
            // Only a handle filed under this same type goes on to the host; a different type, or a
            // second stop of one handle, ends without effect.
            if (!list.Remove(inCoroutine)) return;
            Host.StopCoroutine(inCoroutine);
        }

        public void StopAllCoroutines(Type inType)
        {
            if (!_mCoroutines.TryGetValue(inType, out var list)) return;
            foreach (var c in list) Host.StopCoroutine(c);
            // The emptied list stays filed, so the next start for this type reuses it.
            list.Clear();
        }

        /// <summary>Waits until <paramref name="check"/> holds (asked once per frame), then runs <paramref name="complete"/>.</summary>
        public Coroutine WaitUntil(Func<bool> check, System.Action? complete) =>
            StartCoroutine(typeof(CoroutineManager), WaitRoutine(check, complete));

        private static IEnumerator WaitRoutine(Func<bool> check, System.Action? complete)
        {
            yield return new Engine.WaitUntil(check);
            complete?.Invoke();
        }
    }
}
