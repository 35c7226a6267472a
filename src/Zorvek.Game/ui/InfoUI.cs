namespace Zorvek.Game;

/// <summary>Debug figures of the touch recogniser, shown by the info overlay.</summary>
public static class InfoUI
{
    public static float _touchRadius;
    public static float _touchAngle;
}
