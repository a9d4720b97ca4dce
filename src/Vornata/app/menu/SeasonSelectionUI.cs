using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The list of seasons; a tap on an entry runs the action its caller attached to that season.</summary>
public sealed class SeasonSelectionUI : Behavior
{
    /// <summary>One season as the caller describes it.</summary>
    public sealed class SeasonInfo
    {
        public string? id;
        public string? title;
        public Texture? thumbnail;
        public Action? clickAction;
    }

    public sealed class SeasonEntry
    {
        public string? id;
        public required SeasonItemUI item;
    }

    /// <summary>Up to this many seasons sit in the plain container; more go into the scroll view.</summary>
    private const int MaxUnscrolled = 3;

    public required UiLabel _title;
    public required I18NTable _texts;
    public required Actor _content;
    public required UiScrollArea _scroll;
    public required SeasonItemUI _item;
    public required Actor _backBtn;
    public required Actor _closeBtn;

    private Actor? prototypeRoot;
    private List<SeasonEntry>? entries;
    private string? currentEpisodeId;
    private bool visible;
    private bool closable;
    private bool scrollPending;

    internal IReadOnlyList<SeasonEntry> Entries => entries ?? [];
    internal bool ScrollPending => scrollPending;

    public bool Visible => visible;

    public bool Closable
    {
        get => closable;
        set
        {
            closable = value;
            _closeBtn.SetActive(value);
        }
    }

    public bool BackVisible
    {
        set => _backBtn.SetActive(value);
    }

    public void SetVisible(bool value)
    {
        visible = value;
        Actor.SetActive(value);
    }

    public void SetSeasons(IReadOnlyList<SeasonInfo>? seasons)
    {
        entries = new List<SeasonEntry>();
        CreatePrototypeRoot();
        Clear(_content);
        if (_scroll.Content is { } scrollContent) Clear(scrollContent.Actor);
        if (seasons is null) return;
        Actor parent;
        if (seasons.Count > MaxUnscrolled)
        {
            parent = _scroll.Content?.Actor ?? _scroll.Actor;
            _scroll.Actor.SetActive(true);
            ScrollTo();
        }
        else
        {
            parent = _content;
            _scroll.Actor.SetActive(false);
            scrollPending = false;
        }
        foreach (var info in seasons)
        {
            var item = Actor.Copy(_item.Actor, parent).GetBehavior<SeasonItemUI>()!;
            item.Title = info.title;
            item.Thumbnail = info.thumbnail;
            item.clickAction = info.clickAction;
            entries.Add(new SeasonEntry { id = info.id, item = item });
        }
        SetCurrentEpisode(currentEpisodeId);
    }

    public void SetCurrentEpisode(string? id)
    {
        currentEpisodeId = id;
        if (entries is null) return;
        foreach (var e in entries) e.item.Selected = e.id == id;
    }

    /// <summary>Scrolls to the top at the end of this frame, or at the next enable while hidden.</summary>
    public void ScrollTo()
    {
        if (Actor.ActiveSelf && Actor.ActiveInHierarchy)
        {
            scrollPending = false;
            StartStep(ScrollToTop());
        }
        else
        {
            scrollPending = true;
        }
    }

    private IEnumerable<StepWait?> ScrollToTop()
    {
        yield return StepWait.EndOfFrame;
        _scroll.VerticalNormalizedPosition = 1;
    }

    private void CreatePrototypeRoot()
    {
        if (prototypeRoot is not null) return;
        prototypeRoot = MenuPrototypes.CreateRoot(Actor);
        MenuPrototypes.Keep(_item.Actor, prototypeRoot);
    }

    private static void Clear(Actor parent)
    {
        foreach (var child in parent.Children.ToArray())
        {
            child.SetActive(false);
            child.Destroy();
        }
    }

    protected override void OnCreated()
    {
        CreatePrototypeRoot();
        _texts.Register(_title);
    }

    protected override void OnEnabled() => ScrollTo();
}
