using MistyHarbour.Boot;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Roles;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Model;

/// <summary>
/// A choice's question stands under its asker's name plate, so it is the asker's own words: a question asked by
/// someone other than the hero speaks to the hero and never names the asker as somebody else would ("How do you
/// answer Chun?" under Chun's plate), in every table.
/// </summary>
public sealed class ChoiceAskerVoiceTests
{
    public static TheoryData<string> Tables => ShippedTables.Names;

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_question_asked_by_another_never_names_its_asker_in_the_third_person(string table)
    {
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "story.json")))!;
        var texts = ShippedTables.Texts(table);
        var asked = story.storyNodeDataList
            .Where(node => node.type == StoryNodeType.Option && node.optionViewData.optionDataList.Count > 0)
            .Where(node => !string.IsNullOrEmpty(node.optionViewData.roleName) && node.optionViewData.roleName != RoleManager.PlayerRoleNamePlaceHolder)
            .ToList();
        Assert.NotEmpty(asked);

        var slips = new List<string>();
        foreach (var node in asked)
        {
            var view = node.optionViewData;
            Assert.True(texts.TryGetValue(view.roleName!, out var asker) && !string.IsNullOrWhiteSpace(asker), table + " has no name for " + view.roleName);
            Assert.True(texts.TryGetValue(view.question ?? "", out var question) && !string.IsNullOrWhiteSpace(question), table + " lacks the question of " + node.id);
            if (question!.Contains(asker!, StringComparison.OrdinalIgnoreCase))
                slips.Add(node.id + " (" + asker + "): " + question);
        }
        Assert.True(slips.Count == 0, "questions that name their own asker, in " + table + ":\n" + string.Join("\n", slips));
    }
}
