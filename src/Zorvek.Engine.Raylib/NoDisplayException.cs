namespace Zorvek.Engine.Raylib;

/// <summary>Thrown by <see cref="DesktopHost.Run"/> when there is no display to open a window on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException() : base(DesktopHost.NoDisplayMessage) { }
}
