/*
 * Serves as FloatTextControl's module type; the text travels through ShowText instead.
 */
using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

public sealed class FloatTextModule { }
