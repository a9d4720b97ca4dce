using Vornata.Player.UI;
using Vornata.Runtime.UI;

namespace Vornata.Tests.StoryUi;

public class ChoicePanelTests
{
    private static UiButton ButtonOf(QuestionChoiceUI item) => item.Actor.GetBehavior<UiButton>()!;

    [Fact]
    public void ChoicesTakeTheNormalOrThePremiumItemByPriceInTheOrderAdded()
    {
        using var s = new StoryScreenStage();
        s.QuestionHost.Prices["gold"] = 150;
        s.QuestionHost.Prices["one"] = 1;
        s.QuestionHost.Prices["neg"] = -5;
        s.StoryView.AddQuestion("Walk away", "free", () => { });
        s.StoryView.AddQuestion("<b>Open the vault</b>", "gold", () => { });
        s.StoryView.AddQuestion("Knock", "one", () => { });
        s.StoryView.AddQuestion("Wait", "neg", () => { });
        s.Frame();

        Assert.True(s.Questions.Actor.ActiveSelf);
        var items = s.Questions.Choices;
        Assert.Equal(["Walk away", "<b>Open the vault</b>", "Knock", "Wait"], items.Select(i => i._choiceText!.Text));
        Assert.Equal([null, "150", "1", null], items.Select(i => i._priceText?.Text));
        Assert.All(items, i => Assert.True(i.Actor.ActiveInHierarchy));
        Assert.All(items, i => Assert.Same(s.Questions._content!.Actor, i.Actor.Parent));
        // The column lays them out top to bottom as added.
        var ys = items.Select(i => i.Transform.Position.Y).ToArray();
        Assert.True(ys[0] > ys[1] && ys[1] > ys[2] && ys[2] > ys[3], string.Join(", ", ys));
        Assert.Equal(["Choices True", "Choices True", "Choices True", "Choices True"], s.QuestionHost.Calls);
    }

    [Fact]
    public void AFreeChoiceRunsOnEveryClickWithoutAPurchase()
    {
        using var s = new StoryScreenStage();
        var taken = 0;
        s.StoryView.AddQuestion("Go", "c1", () => taken++);
        s.Frame();
        ButtonOf(s.Questions.Choices[0]).Click();
        ButtonOf(s.Questions.Choices[0]).Click();
        Assert.Equal(2, taken);
        Assert.DoesNotContain(s.QuestionHost.Calls, c => c.StartsWith("Purchase"));
    }

    [Fact]
    public void APremiumChoiceIsBoughtFirstAndRunsOnceThePurchaseWentThrough()
    {
        using var s = new StoryScreenStage();
        s.QuestionHost.Prices["vip"] = 30;
        s.QuestionHost.PurchasesGoThrough = false;
        var taken = 0;
        s.StoryView.AddQuestion("Bribe the guard", "vip", () => taken++);
        var button = ButtonOf(s.Questions.Choices[0]);

        button.Click();
        Assert.Equal(0, taken);
        Assert.Single(s.Questions.Choices);
        s.QuestionHost.PurchasesGoThrough = true;
        button.Click();
        Assert.Equal(1, taken);
        Assert.Equal(["Purchase vip", "Purchase vip"], s.QuestionHost.Calls.Where(c => c.StartsWith("Purchase")));
    }

    [Fact]
    public void APremiumChoiceMadeFreeAfterThePanelWasFilledRunsAtOnceThoughItStillShowsItsPrice()
    {
        using var s = new StoryScreenStage();
        s.QuestionHost.Prices["vip"] = 30;
        var taken = 0;
        s.StoryView.AddQuestion("Bribe", "vip", () => taken++);
        s.QuestionHost.Prices["vip"] = 0;
        ButtonOf(s.Questions.Choices[0]).Click();
        Assert.Equal(1, taken);
        Assert.Equal("30", s.Questions.Choices[0]._priceText!.Text);
        Assert.DoesNotContain(s.QuestionHost.Calls, c => c.StartsWith("Purchase"));
    }

    [Fact]
    public void ClearingDestroysTheItemsHidesThePanelAndTellsTheHost()
    {
        using var s = new StoryScreenStage();
        s.StoryView.ClearQuestions();
        Assert.False(s.Questions.Actor.ActiveSelf);
        s.StoryView.AddQuestion("A", "a", () => { });
        s.StoryView.AddQuestion("B", "b", () => { });
        var actors = s.Questions.Choices.Select(c => c.Actor).ToArray();
        s.StoryView.ClearQuestions();
        Assert.Empty(s.Questions.Choices);
        Assert.All(actors, a => Assert.True(a.IsDestroyed));
        Assert.False(s.Questions.Actor.ActiveSelf);
        Assert.Equal("Choices False", s.QuestionHost.Calls[^1]);
        // The templates stay for the next decision point.
        Assert.False(s.Questions._choiceTemplate!.IsDestroyed);
    }

    [Fact]
    public void InJapaneseModeAChoiceLosesItsMarkupAndIsWrappedWithNoBreakSpaces()
    {
        using var s = new StoryScreenStage();
        s.Presenter.IsJapaneseMode = true;
        s.StoryView.AddQuestion("<color=#ff0000>あいうえおかきくけこ さしすせそたちつてと</color>", "x", () => { });
        Assert.Equal("あいうえおかきくけこ\u00A0さしすせそたち\nつてと", s.Questions.Choices[0]._choiceText!.Text);
    }

    [Fact]
    public void AChoiceWithoutAHostIsAClearError()
    {
        using var s = new StoryScreenStage(withHost: false);
        var ex = Assert.Throws<InvalidOperationException>(() => s.StoryView.AddQuestion("A", "a", () => { }));
        Assert.Contains("host", ex.Message);
    }
}
