using Engine;

namespace Holdem.Core
{
    /// <summary>Keeps one reset per singleton base and static service, so tests start from a clean run.</summary>
    internal static class ClientStatics
    {
        private static readonly List<Action> Resets = new();
        private static readonly object Gate = new();

        internal static void RegisterReset(Action reset)
        {
            lock (Gate) Resets.Add(reset);
        }

        /// <summary>Forgets every singleton and static service of the client (tests only).</summary>
        internal static void ResetAll()
        {
            Action[] all;
            lock (Gate) all = Resets.ToArray();
            foreach (var r in all) r();
        }
    }
}
