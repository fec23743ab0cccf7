using Engine;

namespace Holdem.Core
{
    /// <summary>A per-frame function; true means it is finished and leaves the list.</summary>
    public delegate bool FrameFunc();

    /// <summary>The list of per-frame functions, run once per frame by the entry component.</summary>
    public static class FramefuncManager
    {
        private static FrameFunc[] _mArray = Array.Empty<FrameFunc>();
        private static int _mCount;

        static FramefuncManager()
        {
            ClientStatics.RegisterReset(() => { _mArray = Array.Empty<FrameFunc>(); _mCount = 0; });
        }

        public static int Count => _mCount;

        /// <summary>Adds a function unless an equal one (same target and method) is registered.</summary>
        public static void Add(FrameFunc data)
        {
            if (data == null) return;
            foreach (var f in _mArray) if (f.Equals(data)) return;
            var next = new FrameFunc[_mArray.Length + 1];
            Array.Copy(_mArray, next, _mArray.Length);
            next[^1] = data;
            _mArray = next;
            _mCount = next.Length;
        }

        private static void Remove(FrameFunc data)
        {
            _mArray = Array.FindAll(_mArray, f => !f.Equals(data));
            _mCount = _mArray.Length;
        }

        private static bool Contains(FrameFunc data)
        {
            foreach (var f in _mArray) if (ReferenceEquals(f, data) || f.Equals(data)) return true;
            return false;
        }

        /// <summary>
        /// One pass: every function registered when the pass began and still registered runs once,
        /// then those added during the pass. A function that throws is logged and removed, and
        /// the pass goes on.
        /// </summary>
        public static void Update()
        {
            if (_mCount <= 0) return;
            var seen = new HashSet<FrameFunc>(ReferenceEqualityComparer.Instance);
            while (true)
            {
                FrameFunc? next = null;
                foreach (var f in _mArray)
                    if (!seen.Contains(f)) { next = f; break; }
                if (next == null) return;
                seen.Add(next);
                bool done;
                try { done = next(); }
                catch (Exception e)
                {
                    Debug.LogError("frame function failed: " + e);
                    done = true;
                }
                if (done && Contains(next)) Remove(next);
            }
        }
    }
}
