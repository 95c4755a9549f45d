/*
 * Brings localisation up on its own and exercises it through a drop-down and two labels. Start
 * hides the sample root and launches RunAsync, which initialises LocalizationMgr between two short
 * delays and only then reveals the root and fills the controls. Later picks reach
 * OnLanguageChosen, which turns the option's text back into a Language.
 */
using Loom;
using Loom.UI;

namespace MV.Avg;

/// <summary>
/// Developer sample of the localisers: starts the language manager itself, offers the supported languages in a
/// drop-down list, and shows one keyed text with parameters and one composed of a key and two literal pieces.
/// </summary>
public sealed class LocalizerSample : Component
{
    [TextKey]
    public const string SampleKey = "Localizer_Text3";
    public const float StepSeconds = 0.1f;

    public SceneObject? sample;

    public Dropdown? dropdown;

    public Label? text5;

    public Label? text6;

    protected override void Start()
    {
        sample?.SetActive(false);
        _ = RunAsync(DestroyCancellationToken);
    }

    protected override void OnDestroy() => dropdown?.OnValueChanged.RemoveListener(OnLanguageChosen);

    private async Task RunAsync(CancellationToken cancellation)
    {
        try
        {
            await LoopTasks.Delay(StepSeconds, cancellation: cancellation);
            LocalizationMgr.Init();
            await LoopTasks.Delay(StepSeconds, cancellation: cancellation);
        }
        catch (OperationCanceledException)
        {
            // Destroyed during either delay: leave before the controls are touched or the listener
            // is added.
            return;
        }
        sample?.SetActive(true);
        if (dropdown != null)
        {
            dropdown.ClearOptions();
            // The option text is the enum name itself, which OnLanguageChosen parses back; showing
            // a friendlier name here would break that lookup.
            dropdown.AddOptions(LocalizationMgr.supportLanguages.Select(language => language.ToString()));
            dropdown.OnValueChanged.AddListener(OnLanguageChosen);
        }
        if (text5 != null)
            Localizer_Lum_Text_Extension.Localize(text5, SampleKey, "222", "333");
        // The null keys mark literal pieces; Refresh comes last so that it sees all three
        // arguments.
        if (text6 != null)
            Localizer_Lum_Text_Extension.LocalizeWithoutRefresh(text6, SampleKey).AddLocalArgs(null, "444").AddLocalArgs(null, "5555").Refresh();
    }

    private void OnLanguageChosen(int index)
    {
        var text = dropdown!.Options[index].Text;
        if (Enum.TryParse<Language>(text, out var language))
            LocalizationMgr.SetCurrentLanguage(language);
        else
            Log.Error("sample language not understood: " + text);
    }
}
