using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The game's one-of-a-kind components: the first keeps the static field; a copy (the one
/// a reloaded scene brings) destroys its own object when it wakes.</summary>
public static class Singleton
{
    /// <summary>Stores <paramref name="self"/> unless another live one is stored; then destroys
    /// the copy's object and answers false.</summary>
    public static bool Claim<T>(ref T? field, T self) where T : Component
    {
        if (field != null && field != self && !field.IsDestroyed)
        {
            self.Runtime.Destroy(self.SceneObject);
            return false;
        }
        field = self;
        return true;
    }

    /// <summary>Lets go of the field if it still holds <paramref name="self"/>.</summary>
    public static bool Release<T>(ref T? field, T self) where T : Component
    {
        if (field != self) return false;
        field = null;
        return true;
    }
}
