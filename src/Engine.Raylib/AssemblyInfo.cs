// The frame benchmark measures the damaged-region recorder without a window.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Benchmarks")]
// The font tests check the glyph set against raylib's own measuring.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Engine.Tests")]

namespace Engine.RaylibHost;
