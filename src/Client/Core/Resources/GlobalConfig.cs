using System.Text.Json;
using Engine;
using Holdem.Shared.Codec;
using Holdem.UI;

namespace Holdem.Core
{
    /// <summary>The wheel's spin curve and other built-in settings ("GlobalConfig").</summary>
    public sealed class GlobalConfig
    {
        /// <summary>Keys of (time, value), both 0..1, in time order.</summary>
        public float[][] turnTableAnimationCurve { get; set; } = Array.Empty<float[]>();

        /// <summary>The curve's value at a time, linear between keys.</summary>
        public float Evaluate(float t)
        {
            var k = turnTableAnimationCurve;
            if (k.Length == 0) return t;
            if (t <= k[0][0]) return k[0][1];
            for (int i = 1; i < k.Length; i++)
                if (t <= k[i][0])
                {
                    float span = k[i][0] - k[i - 1][0];
                    return span <= 0 ? k[i][1] : k[i - 1][1] + (k[i][1] - k[i - 1][1]) * (t - k[i - 1][0]) / span;
                }
            return k[^1][1];
        }
    }
}
