/*
 * Component that counts its frames and routine steps and lists the methods called on it, some
 * private, for the scheduling tests.
 */
using System.Collections;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests;

public sealed class Counter : Component
{
    public int Updates { get; private set; }

    public int RoutineSteps { get; private set; }

    public List<string> Calls { get; } = new();

    protected internal override void Update() => Updates++;

    public IEnumerator CountFrames()
    {
        while (true)
        {
            yield return null;
            // Counted after the yield, so the step that StartCoroutine runs at once leaves this at
            // 0.
            RoutineSteps++;
        }
    }

    private void Ping() => Calls.Add("Ping");

    private void Pong() => Calls.Add("Pong");

    public void Tock() => Calls.Add("Tock");

    private int WithResult() { Calls.Add("WithResult"); return 1; }
}
