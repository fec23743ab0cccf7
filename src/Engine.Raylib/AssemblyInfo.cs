// The frame benchmark measures the damaged-region recorder without a window.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Benchmarks")]

namespace Engine.RaylibHost;
