using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>
/// Shows simulated adverts on a panel view: closed after the countdown has run out is a success, closed
/// before it is a skip. Without a view no advert can be shown, which is a failure.
/// </summary>
public sealed class AdPanelPresenter : IAdPresenter
{
    private readonly StepRunner steps;

    /// <param name="steps">Runs each panel's countdown.</param>
    public AdPanelPresenter(StepRunner steps, IAdPanelView? view = null)
    {
        this.steps = steps;
        View = view;
    }

    public IAdPanelView? View { get; set; }

    public float RewardedVideoSeconds { get; set; } = 15f;
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>True while a panel is open.</summary>
    public bool IsShowing { get; private set; }

    public void Present(AdPresentation presentation, Action<AdOutcome> done)
    {
        var view = View;
        if (view is null || IsShowing)
        {
            done(AdOutcome.Failure);
            return;
        }
        var seconds = presentation.Kind switch
        {
            AdPanelKind.RewardedVideo => RewardedVideoSeconds,
            AdPanelKind.Interstitial => InterstitialSeconds,
            _ => 0f,
        };
        var session = new Session(this, view, Math.Max(0f, seconds), done);
        IsShowing = true;
        view.Open(presentation.Kind, session.Remaining, session.CloseClicked);
        steps.Start(session.Run());
    }

    private sealed class Session(AdPanelPresenter owner, IAdPanelView view, float seconds, Action<AdOutcome> done)
    {
        private bool _closeClicked;
        public float Remaining = seconds;

        public void CloseClicked() => _closeClicked = true;

        public IEnumerator<StepWait?> Run()
        {
            // The close button is read once a frame, so a click and the countdown's end meet in one order.
            while (!_closeClicked)
            {
                yield return StepWait.NextFrame;
                if (_closeClicked) break;
                if (Remaining > 0f)
                {
                    Remaining = Math.Max(0f, Remaining - RuntimeContext.Current.Time.DeltaTime);
                    view.SetRemaining(Remaining);
                }
            }
            owner.IsShowing = false;
            view.Close();
            done(Remaining <= 0f ? AdOutcome.Success : AdOutcome.Skip);
        }
    }
}
