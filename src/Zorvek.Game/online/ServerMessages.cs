using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The lines the online panels show in the message box (the game's own English texts;
/// shaped before they are shown).</summary>
public static class ServerMessages
{
    public const string ServerConnectionFailed = "Server connection failed";
    public const string ConnectionToServerFailed = "Connection to server failed";
    public const string UsernameAlreadyExists = "Username already exists";
    public const string Registered = "You have been registered";
    public const string JustAlphanumeric = "Just you alphanumeric characters";
    public const string MinimumLength = "Use minimum 3 characters for username";
    public const string MaximumLength = "Use maximum 15 characters for username";

    /// <summary>Shows a line in the message box for a while; it hides by itself.</summary>
    public static void Show(string message, UIDialogBox.MsgType type, float seconds) =>
        UIDialogBox._instance_?.Show(PersianShaper.Shape(message), type, seconds, true);
}
