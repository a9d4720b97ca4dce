using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Vornata.Runtime.Render;

namespace Vornata.Tests.StoryUi;

/// <summary>
/// The story screen in a headless context drawn by the recording back-end: the view built in code, its
/// presenter registered with the content module, and a question host that records every call.
/// </summary>
internal sealed class StoryScreenStage : IDisposable
{
    public const int Width = 1280, Height = 720;

    public readonly ScriptedInput Input = new();
    /// <summary>Taps and keys, each taken by one frame.</summary>
    public TestInput User => _user ??= TestInput.Headless(Input, () => Frame(), () => Ctx);
    private TestInput? _user;
    public readonly RuntimeContext Ctx;
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink Log = new();
    public readonly GameUIView View;
    public readonly GameUIPresenter Presenter;
    public readonly FakeQuestionHost QuestionHost = new();

    public StoryScreenStage(bool withHost = true)
    {
        Ctx = RuntimeContext.Create(new RuntimeOptions
        {
            LogToStderr = false, LogToFile = false, ScreenWidth = Width, ScreenHeight = Height, Input = Input,
            DataRoot = Path.Combine(Path.GetTempPath(), "vornata-storyui-tests"),
        });
        Ctx.Logger.AddSink(Log);
        Host = new HeadlessHost(Ctx);
        View = StoryScreenBuilder.Build(new Vornata.Player.Kestrin.MinigameRegistry(), new Vornata.Player.I18NTable());
        Presenter = new GameUIPresenter(View);
        if (withHost) Presenter.SetHost(QuestionHost);
        Frame();
    }

    public GameTextUI TextBox => View.TextBox!;
    public QuestionUI Questions => View.Questions!;
    public GameModalUI Modal => View.Modal!;
    public BacklogUI Backlog => View.Backlog!;
    public StoryView StoryView => Presenter;

    public void Frame(int n = 1, float dt = 1f / 60f) => Ctx.RunFrames(n, dt);

    public void Dispose()
    {
        Host.Dispose();
        Ctx.Dispose();
    }
}

/// <summary>Prices by purchase id, purchases that go through only when allowed, and a log of every call.</summary>
internal sealed class FakeQuestionHost : StoryQuestionHost
{
    public readonly Dictionary<string, int> Prices = new();
    public readonly List<string> Calls = new();
    public bool PurchasesGoThrough = true;
    public string? BacklogText;

    public int GetChoicePrice(string? purchaseId) => purchaseId is not null && Prices.TryGetValue(purchaseId, out var p) ? p : 0;

    public void PurchaseChoice(string? purchaseId, Action onComplete)
    {
        Calls.Add("Purchase " + purchaseId);
        if (!PurchasesGoThrough) return;
        Prices[purchaseId!] = 0;
        onComplete();
    }

    public string? GetBacklogText() => BacklogText;
    public void SetTextBoxShown(bool shown) => Calls.Add("TextBox " + shown);
    public void SetChoicesShown(bool shown) => Calls.Add("Choices " + shown);
    public void OnBacklogVisible(bool visible) => Calls.Add("Backlog " + visible);
}
