/*
 * Supplies the components and the frame loop that the engine tests share. Recorders given the same
 * Journal list produce one sequence, which lets a test compare call order across objects.
 */
using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

/// <summary>Writes each lifecycle call into a shared journal as "name.Call".</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Id = "";
    private void Note(string call) => Journal.Add($"{Id}.{call}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

internal sealed class TaskRunner : Component
{
    /// <summary>
    /// Rises once per resume of Counting, which never ends by itself, so a value that stops growing
    /// means the task was stopped.
    /// </summary>
    public int Steps;
    public IEnumerator Counting()
    {
        while (true) { Steps++; yield return null; }
    }
}

internal static class Frames
{
    /// <summary>
    /// At this step Run(rt, 3) advances the runtime by 0.05 s.
    /// </summary>
    public const float Step = 1f / 60f;
    public static void Run(Runtime rt, int n) { for (int i = 0; i < n; i++) rt.Tick(Step); }
}
