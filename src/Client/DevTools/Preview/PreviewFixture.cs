namespace Holdem.DevTools;

/// <summary>
/// A scripted scene for one layout: it opens the layout's panel with data of its own and plays a
/// timeline over it, with no server behind. `--preview LAYOUT --fixture NAME` shows it in the
/// window, and the tests run it headless and in the window. A fixture is one small class in
/// tests/Fixtures (found there by its type, with a public constructor without arguments):
/// <code>
/// public sealed class ToastFixture : PreviewFixture
/// {
///     public override string Layout => "FloatText";
///     public override string Name => "toasts";
///     public override void Play(PreviewStage stage, PreviewTimeline t)
///     {
///         t.At(0.0f, "first", () => FloatTextControl.ShowFloatText("Saved"));
///         t.At(0.6f, "second", () => FloatTextControl.ShowFloatText("Welcome back"));
///     }
/// }
/// </code>
/// The stage has started the client offline (panels, layers, language, packed assets) and, unless
/// <see cref="KeepLaunchScreen"/>, closed the loading screen so the panel stands alone.
/// </summary>
public abstract class PreviewFixture
{
    /// <summary>The layout it shows, by its path below assets/layouts without ".yaml".</summary>
    public abstract string Layout { get; }

    /// <summary>Its name on the command line, unique for its layout.</summary>
    public abstract string Name { get; }

    /// <summary>True to leave the loading screen up (a fixture of the loading screen itself).</summary>
    public virtual bool KeepLaunchScreen => false;

    /// <summary>Opens the panel with scripted data and schedules what happens after.</summary>
    public abstract void Play(PreviewStage stage, PreviewTimeline timeline);

    public override string ToString() => Layout + "/" + Name;
}
