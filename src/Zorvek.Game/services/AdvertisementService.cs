namespace Zorvek.Game;

/// <summary>Plays an advertisement and tells when it has been watched to the end. The revive
/// after an advertisement (<c>GameController.ReviveByAd</c>) is reached only through it.</summary>
public interface IAdvertisementService
{
    /// <summary>Whether an advertisement can be shown now.</summary>
    bool IsAvailable { get; }

    /// <summary>Whether one is on screen now.</summary>
    bool IsShowing { get; }

    /// <summary>Shows one; <paramref name="watched"/> runs once if it is watched to the end.</summary>
    void Show(Action watched);
}

public static class AdvertisementService
{
    /// <summary>The service the game-over panel uses; the desktop has none.</summary>
    public static IAdvertisementService Current { get; set; } = new NoAdvertisements();
}

public sealed class NoAdvertisements : IAdvertisementService
{
    public bool IsAvailable => false;
    public bool IsShowing => false;
    public void Show(Action watched) { }
}
