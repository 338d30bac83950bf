using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Flow;

/// <summary>
/// On the success panel: says what Next leads to. After the last mission of a campaign Next goes
/// back to the menu, so the panel says the campaign is done and its button says where it goes.
/// </summary>
public sealed class SuccessPanelText : Component
{
    public const string NextMissionNote = "Well driven, soldier. The next mission is ready.";
    public const string SummerDoneNote = "Summer campaign done! The winter campaign is open.";
    public const string CampaignDoneNote = "That was the last mission: the campaign is done. Well driven, soldier!";

    public Text? note;
    public Text? nextLabel;
    /// <summary>The panel's second way to the menu, left out when Next itself goes there.</summary>
    public GameObject? homeButton;

    protected override void OnEnable()
    {
        // Next decides from the stored level, so the text does too.
        var step = ProgressKeys.NextStepAfter(Settings.GetInt(ProgressKeys.CurrentLevel));
        if (note) note!.Content = step switch
        {
            ProgressKeys.NextStep.BackToMenuAtEnd => CampaignDoneNote,
            ProgressKeys.NextStep.BackToMenuIntoMode2 => SummerDoneNote,
            _ => NextMissionNote,
        };
        if (nextLabel) nextLabel!.Content = step switch
        {
            ProgressKeys.NextStep.BackToMenuAtEnd => "Main menu",
            ProgressKeys.NextStep.BackToMenuIntoMode2 => "Winter campaign",
            _ => "Next mission",
        };
        homeButton?.SetActive(step == ProgressKeys.NextStep.ReloadMission);
    }
}
