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

    /// <summary>An idle window is still repainted this often (seconds), so a window that was covered
    /// and shown again never keeps a damaged picture; 0 turns it off.</summary>
    public double RefreshSeconds { get; set; } = 5.0;
}
