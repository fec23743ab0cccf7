using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace DevServer.Game;

/// <summary>Settings of the game side. Every delay below is multiplied by <see cref="TimeScale"/>,
/// so tests run whole hands in a fraction of a second; the seconds the client is told
/// (turn time, start count) are not scaled.</summary>
public sealed class GameHubOptions
{
    /// <summary>Seed of the shuffles; each table draws its hand seeds from it.</summary>
    public int Seed { get; set; } = 20240601;
    /// <summary>Seconds a player has for a turn (the turn prompt's `turn_time`).</summary>
    public int TurnSeconds { get; set; } = 13;
    /// <summary>Extra time past the turn before the server acts for the player (the client acts itself
    /// when its countdown ends; this only covers a silent client).</summary>
    public TimeSpan TurnGrace { get; set; } = TimeSpan.FromSeconds(2);
    /// <summary>The shortest time a bot thinks. With <see cref="BotDelaySpread"/> a bot takes as long as
    /// a person would, so a player at the window sees each action (its badge, its chips) before the next.</summary>
    public TimeSpan BotDelay { get; set; } = TimeSpan.FromSeconds(1.5);
    /// <summary>Up to this much longer, drawn per action.</summary>
    public TimeSpan BotDelaySpread { get; set; } = TimeSpan.FromSeconds(2);
    /// <summary>Pause between the end of a betting round and the next street.</summary>
    public TimeSpan StreetDelay { get; set; } = TimeSpan.FromSeconds(1.5);
    /// <summary>Time the client takes to fly one hole card; the first turn of a hand waits for the
    /// whole deal (one card more than are dealt).</summary>
    public TimeSpan DealCardTime { get; set; } = TimeSpan.FromSeconds(0.2);
    /// <summary>The start count's `tick`: seconds from the start count to the deal.</summary>
    public int StartCountSeconds { get; set; } = 2;
    /// <summary>Least time between a result and the next start count.</summary>
    public TimeSpan ResultPause { get; set; } = TimeSpan.FromSeconds(2);
    /// <summary>After a result the next hand starts once every connected player is ready, or after this.</summary>
    public TimeSpan ReadyTimeout { get; set; } = TimeSpan.FromSeconds(12);
    /// <summary>A socket that has not logged in by then is closed (4101).</summary>
    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>An unacknowledged message is sent again after this, at most <see cref="MaxResends"/> times.</summary>
    public TimeSpan AckResendInterval { get; set; } = TimeSpan.FromSeconds(3);
    public int MaxResends { get; set; } = 3;
    /// <summary>Bots seated at a new table (0..4); one seat is kept free for a player.</summary>
    public int BotsPerTable { get; set; } = 3;
    /// <summary>Bot stack in big blinds when the room gives no maximum entry.</summary>
    public int BotStackBigBlinds { get; set; } = 100;
    /// <summary>Multiplies every delay (1 = real time, 0.01 = a hundred times faster).</summary>
    public double TimeScale { get; set; } = 1.0;
    /// <summary>Clock of the envelopes' `time` and the turns' `timestamp`.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    public ILogger Logger { get; set; } = NullLogger.Instance;
    /// <summary>Largest frame accepted from a client.</summary>
    public int MaxFrameBytes { get; set; } = 16 * 1024;
    /// <summary>Frames waiting to be written to one socket; a peer that lets more pile up is closed.
    /// A whole hand is well under a hundred frames.</summary>
    public int MaxQueuedFrames { get; set; } = 1024;
    /// <summary>Frames a socket may send per second on average (twice that at once); more are dropped.</summary>
    public double FramesPerSecond { get; set; } = 100;
    /// <summary>Heartbeats a socket may send per second on average (ten at once); the client sends one every few seconds.</summary>
    public double HeartBeatsPerSecond { get; set; } = 1;
    /// <summary>Chat messages a seat may send per second on average (ten at once).</summary>
    public double ChatsPerSecond { get; set; } = 0.5;
    /// <summary>Frames dropped for their rate after which the socket is closed.</summary>
    public int MaxDroppedFrames { get; set; } = 10_000;

    internal TimeSpan BotThinkTime(Random rng) => BotDelay + BotDelaySpread * rng.NextDouble();

    internal TimeSpan Scaled(TimeSpan t) => TimeSpan.FromTicks(Math.Max(0, (long)(t.Ticks * TimeScale)));
    internal long Now => Clock.GetUtcNow().ToUnixTimeSeconds();
}
