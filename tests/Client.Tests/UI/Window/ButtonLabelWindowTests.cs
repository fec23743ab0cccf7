using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Fixtures;

namespace Client.Tests.UI.Window;

/// <summary>
/// Every fixture (the lobby's panels and the table) in Portuguese (the longer texts) in a real window, measured with the real font:
/// no button's label runs past its button, and the label of a gold, slate, red or green button keeps to one
/// line (a label broken onto a second line inside a button reads as two buttons' worth of text).
/// The headless measurer only estimates widths, so this needs the window.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class ButtonLabelWindowTests
{
    // Buttons whose layouts lay their captions out on two lines on purpose: the hall's icon buttons.
    private static readonly string[] TwoLines = ["/SceneHall/FuncBtns/", "/SceneHall/LeftBtns/", "/SceneHall/RightBtns/"];

    // The frames of the buttons whose labels keep to one line: gold and slate, and the table's red and green.
    private static readonly string[] OneLineFrames = ["btn_primary", "btn_secondary", "btn_danger", "btn_positive"];

    public static TheoryData<string> Fixtures() => new(FixtureCatalog.All().Select(f => f.ToString()));

    [WindowTheory]
    [MemberData(nameof(Fixtures))]
    public void Button_labels_keep_inside_their_buttons_and_to_one_line_in_Portuguese(string id)
    {
        var f = FixtureCatalog.All().Single(x => x.ToString() == id);
        string folder = Path.Combine(Path.GetTempPath(), "holdem-labels-" + Guid.NewGuid().ToString("N")), before = PlayerPrefs.Folder;
        using var window = new ClientWindow("labels");
        PlayerPrefs.Open(folder);
        try
        {
            DataMgr.SystemLanguage = () => "pt";
            var stage = PreviewStage.Begin(f);
            window.StepUntil(() => stage.Playing && stage.Timeline.Done, $"{id} played to its end", 3000);
            window.Steps(5);
            Assert.Equal(LanguageType.Portuguese, LanguageMgr.Instance.CurrLanguage);

            var faults = new List<string>();
            foreach (var root in World.Roots.ToList())
                foreach (var text in root.GetComponentsInChildren<Text>())
                {
                    var button = text.transform.parent?.gameObject;
                    if (button?.GetComponent<Button>() == null || !text.gameObject.activeInHierarchy || text.text.Trim().Length == 0) continue;
                    string where = $"{text.gameObject.Path}: \"{text.text}\"";
                    float width = text.rectTransform.rect.width;
                    for (int i = 0; i < text.lineCount; i++)
                        if (text.GetLineRect(i).width > width + 1)
                            faults.Add($"{where} line {i} is {text.GetLineRect(i).width:0} wide in {width:0}");
                    string frame = button.GetComponent<Image>()?.sprite?.name ?? "";
                    if (OneLineFrames.Any(frame.Contains) && text.lineCount > 1
                        && !text.text.Contains('\n') && !TwoLines.Any(text.gameObject.Path.Contains))
                        faults.Add($"{where} breaks onto {text.lineCount} lines at size {text.cachedFontSize}");
                }
            Assert.True(faults.Count == 0, $"{id}:\n" + string.Join("\n", faults));
        }
        finally
        {
            PlayerPrefs.Open(before);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
