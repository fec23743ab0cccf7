namespace Holdem.Ads;

/// <summary>The rewarded-video kinds: the hall's video button and the lucky wheel's video spin.</summary>
public enum WatchADType
{
    Hall = 1,
    Turntable = 2,
}
