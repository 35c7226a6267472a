namespace Zorvek.Engine.Raylib; internal static class Placeholder { }
