using System.Collections;
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

/// <summary>
/// A steady frame (components updating, physics stepping, sequences waiting, an idle UI) must not
/// allocate: a race runs thousands of them and the game holds itself to no collections mid-race.
/// </summary>
public class FrameAllocationTests
{
    sealed class Spinner : MonoBehaviour
    {
        public float Angle { get; private set; }
        protected override void Update() => Angle += Time.deltaTime;
        protected override void FixedUpdate() => transform.localPosition += new Vector3(0, 0, Time.deltaTime);
        protected override void LateUpdate() => Angle *= 0.99f;

        public IEnumerator Blink()
        {
            var wait = new WaitForSeconds(0.25f);
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        TestHost.Boot();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("spinner");
            go.AddComponent<Spinner>();
            if (i % 20 == 0)
            {
                go.AddComponent<Rigidbody>().isKinematic = true;
                go.AddComponent<BoxCollider>();
            }
        }
        var gate = new GameObject("gate");
        gate.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1, 1, 1); });
        gate.transform.position = new Vector3(100, 0, 0);
        var hud = new GameObject("hud").AddComponent<Canvas>();
        var button = new GameObject("pause");
        button.transform.SetParent(hud.transform);
        button.AddComponent<Button>().rect = new Rect(10, 10, 80, 80);
        var host = new GameObject("host").AddComponent<Spinner>();
        host.StartCoroutine(host.Blink());
        host.Invoke(() => { }, 1000f);

        TestHost.Frames(120); // warm up: lists reach their size, code is compiled
        long before = GC.GetAllocatedBytesForCurrentThread();
        TestHost.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
