using Engine;

namespace Holdem.Core;

/// <summary>Components without behaviour kept for the scene layout.</summary>
public sealed class CheckAddChild : MonoBehaviour { }
