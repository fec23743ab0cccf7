namespace Engine.RaylibHost;

/// <summary>How the window host opens its window and where it finds its font.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 1334;
    public int Height { get; set; } = 750;
    public string Title { get; set; } = "Holdem";
    public bool Resizable { get; set; } = true;

    /// <summary>Regular face; null asks the environment (HOLDEM_FONT), then fontconfig, then the usual folder.</summary>
    public string? FontPath { get; set; }

    /// <summary>Bold face; null asks HOLDEM_FONT_BOLD, then fontconfig, then the usual folder.</summary>
    public string? BoldFontPath { get; set; }

    /// <summary>Opens the audio device; off leaves the silent backend in place.</summary>
    public bool Audio { get; set; } = true;

    /// <summary>An idle window is repainted this often (seconds); 0, the default, leaves it to the
    /// window server's expose events, which the host watches.</summary>
    public double RefreshSeconds { get; set; }

    /// <summary>When nothing moves, sleep until an event, posted work or a due wake-up instead of
    /// running frames at the display rate. The player's run turns it on; off (the default) keeps
    /// every step one display frame, as scripted runs and window tests count them.</summary>
    public bool WaitWhenIdle { get; set; }

    /// <summary>The longest idle sleep: behaviours that only read the clock still run this often.
    /// What keeps time (timers, timed waits, the caret, the sockets' deadlines) asks for its own
    /// wake-up, so this is only the fallback for conditions polled on the clock.</summary>
    public double IdleFrameSeconds { get; set; } = 0.5;

    /// <summary>Present the whole window after a partly drawn frame, even where the window could
    /// show only the damaged rectangles (for comparisons).</summary>
    public bool WholePresent { get; set; }

    /// <summary>Redraw the whole window on every change instead of only the damaged region.</summary>
    public bool FullRedraw { get; set; }
}
