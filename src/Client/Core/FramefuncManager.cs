using Engine;

namespace Holdem.Core
{
    /// <summary>A per-frame function; true means it is finished and leaves the list.</summary>
    public delegate bool FrameFunc();

    /// <summary>
    /// The list of per-frame functions, run once per frame by the entry component. A pass walks
    /// the list once by index and allocates nothing: a function that finishes leaves an empty slot
    /// that is closed up after the pass, and a function added during the pass is appended and runs
    /// in the same pass. The array only grows (doubling), so a steady list costs no allocation.
    /// </summary>
    public static class FramefuncManager
    {
        private static FrameFunc?[] _mArray = Array.Empty<FrameFunc?>();
        // Slots in use (live functions and, during a pass, the empty slots of finished ones).
        private static int _mLength;
        private static int _mCount;
        private static bool _inPass;

        static FramefuncManager()
        {
            ClientStatics.RegisterReset(() => { _mArray = Array.Empty<FrameFunc?>(); _mLength = 0; _mCount = 0; _inPass = false; });
        }

        public static int Count => _mCount;

        /// <summary>Adds a function unless an equal one (same target and method) is registered.</summary>
        public static void Add(FrameFunc data)
        {
            if (data == null) return;
            for (int i = 0; i < _mLength; i++)
                if (_mArray[i] is { } f && f.Equals(data)) return;
            if (_mLength == _mArray.Length)
                Array.Resize(ref _mArray, Math.Max(8, _mArray.Length * 2));
            _mArray[_mLength++] = data;
            _mCount++;
        }

        /// <summary>
        /// One pass: every function registered when the pass began and still registered runs once,
        /// then those added during the pass. A function that throws is logged and removed, and
        /// the pass goes on.
        /// </summary>
        public static void Update()
        {
            if (_mCount <= 0 || _inPass) return;
            _inPass = true;
            try
            {
                // _mLength grows while functions are added during the pass; they run too.
                for (int i = 0; i < _mLength; i++)
                {
                    var f = _mArray[i];
                    if (f == null) continue;
                    bool done;
                    try { done = f(); }
                    catch (Exception e)
                    {
                        Debug.LogError("frame function failed: " + e);
                        done = true;
                    }
                    if (!done) continue;
                    _mArray[i] = null;
                    _mCount--;
                }
            }
            finally
            {
                _inPass = false;
                Compact();
            }
        }

        private static void Compact()
        {
            int w = 0;
            for (int r = 0; r < _mLength; r++)
            {
                var f = _mArray[r];
                if (f == null) continue;
                if (w != r) _mArray[w] = f;
                w++;
            }
            Array.Clear(_mArray, w, _mLength - w);
            _mLength = w;
        }
    }
}
