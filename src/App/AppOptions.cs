using System.Globalization;

namespace Holdem.App;

/// <summary>The command line of the executable.</summary>
public sealed class AppOptions
{
    public int Width { get; private set; } = 1334;
    public int Height { get; private set; } = 750;
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Preview { get; private set; }
    /// <summary>A scripted scene for the previewed layout (tests/Fixtures), by its name.</summary>
    public string? Fixture { get; private set; }
    public string? SettingsFile { get; private set; }
    public string? ServerRoot { get; private set; }
    /// <summary>The language a new device record starts with ("en" or "pt"); the client reads it from its settings.</summary>
    public string? Language { get; private set; }
    public Engine.LogLevel LogLevel { get; private set; } = Engine.LogLevel.Info;
    /// <summary>A room to enter straight after the launch screen; the client reads it from its settings.</summary>
    public int? Room { get; private set; }
    /// <summary>A recorded hand to replay at the table without a server (a development build); the client reads it from its settings.</summary>
    public string? Replay { get; private set; }

    public const string Usage =
        "usage: Holdem [--width N] [--height N] [--frames N] [--screenshot FILE] [--preview LAYOUT [--fixture NAME]]\n" +
        "              [--settings FILE] [--server-root URL] [--log-level debug|info|warning|error]\n" +
        "              [--language en|pt] [--room ID] [--replay NAME|last]";

    /// <summary>Reads the arguments; a bad one throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--width": o.Width = Int(a, Value(), 160, 16384); break;
                case "--height": o.Height = Int(a, Value(), 120, 16384); break;
                case "--frames": o.Frames = Int(a, Value(), 1, int.MaxValue); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--preview": o.Preview = Value(); break;
                case "--fixture": o.Fixture = Value(); break;
                case "--settings": o.SettingsFile = Value(); break;
                case "--server-root": o.ServerRoot = ServerUrl(Value()); break;
                case "--log-level": o.LogLevel = Level(Value()); break;
                case "--language": o.Language = Lang(Value()); break;
                case "--room": o.Room = Int(a, Value(), 1, int.MaxValue); break;
                case "--replay":
                    if (!Holdem.Core.GameConst.DevTools) throw new ArgumentException("--replay is in a development build only (dotnet build)");
                    o.Replay = Value();
                    break;
                default: throw new ArgumentException($"unknown option: {a}");
            }
        }
        if (o.Fixture != null && o.Preview == null) throw new ArgumentException("--fixture goes with --preview LAYOUT");
        return o;
    }

    private static int Int(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new ArgumentException($"{option} wants a whole number from {min} to {max}, not \"{text}\"");
        return v;
    }

    private static string ServerUrl(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"--server-root wants an http or https address, not \"{text}\"");
        return text;
    }

    private static string Lang(string text) => text.ToLowerInvariant() switch
    {
        "en" or "pt" => text.ToLowerInvariant(),
        _ => throw new ArgumentException($"--language wants en or pt, not \"{text}\""),
    };

    private static Engine.LogLevel Level(string text) => text.ToLowerInvariant() switch
    {
        "debug" => Engine.LogLevel.Debug,
        "info" => Engine.LogLevel.Info,
        "warning" or "warn" => Engine.LogLevel.Warning,
        "error" => Engine.LogLevel.Error,
        _ => throw new ArgumentException($"--log-level wants debug, info, warning or error, not \"{text}\""),
    };
}
