using System.Collections;
using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

/// <summary>A component that runs whatever sequence a test hands it and notes the frames it steps in.</summary>
sealed class Sequencer : MonoBehaviour
{
    public readonly List<string> marks = new();
    public Func<Sequencer, IEnumerator>? startInUpdate;
    public Coroutine? started;

    public void Mark(string what) => marks.Add($"{what}@{Time.frameCount}");

    public Coroutine Run(IEnumerator routine) => started = StartCoroutine(routine);

    protected override void Update()
    {
        if (startInUpdate == null) return;
        var routine = startInUpdate(this);
        startInUpdate = null;
        Run(routine);
    }
}
