namespace Zorvek.Engine;

/// <summary>
/// Where a component type runs within each frame phase (<c>FixedUpdate</c>, <c>Update</c>,
/// <c>LateUpdate</c>, <c>OnGUI</c>): lower orders first. Components of equal order (0 unless declared)
/// keep the order they were added in, so only what is declared moves. Declare it where one component
/// reads what another settles in the same phase (the camera's framing before what keeps level with it).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class PhaseOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
