using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>A stand-in advertisement for trying the flow: a card that counts five seconds down
/// (real seconds, whatever the game speed), then reports it watched.</summary>
public sealed class DemoAdCard : Component, IAdvertisementService
{
    public const float Seconds = 5f;

    public SceneObject? _card;
    public UILabel? _secondsTxt;
    private Action? _watched;
    private static readonly WaitForSecondsRealtime s_second = new(1f);

    public bool IsAvailable => !IsShowing;
    public bool IsShowing { get; private set; }

    public void Show(Action watched)
    {
        if (IsShowing) return;
        _watched = watched;
        IsShowing = true;
        StartTask(PlayCo());
    }

    private IEnumerator PlayCo()
    {
        _card?.SetActive(true);
        AudioController._instance_?.PlayAdsShowUp();
        for (int left = (int)Seconds; left > 0; left--)
        {
            if (_secondsTxt != null) _secondsTxt.Text = Numbers.Text(left);
            yield return s_second;
        }
        _card?.SetActive(false);
        IsShowing = false;
        var watched = _watched;
        _watched = null;
        watched?.Invoke();
    }
}
