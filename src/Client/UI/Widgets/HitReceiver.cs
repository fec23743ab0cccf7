using Engine;

namespace Holdem.UI;

/// <summary>An image that can stay invisible (<see cref="m_needDisplay"/> off) and still take taps.</summary>
public class HitReceiver : Image
{
    public bool m_needDisplay;

    protected override void Draw(IRenderer renderer, float alpha)
    {
        if (m_needDisplay) base.Draw(renderer, alpha);
    }
}
