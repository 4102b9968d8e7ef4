/*
 * Builds a car for the tests from a root with a rigidbody and two colliders, a body and a crash
 * sound as children, and a fractured body attached to the root. A test then places it along z with
 * MoveTo.
 */
using Zelvaro.Driving;
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race;

/// <summary>A car as the kit builds one, reduced to what triggers and obstacles look at.</summary>
sealed class TestCar
{
    public readonly GameObject root;
    public readonly GameObject body;
    public readonly Rigidbody rigidbody;
    public readonly AudioSource crashSound;
    public readonly FracturedBody fractured;

    sealed class Damage : MonoBehaviour, IVehicleDamage
    {
        public AudioSource? crash;
        public AudioSource? crashSound => crash;
    }

    /// <param name="noseOffset">Where a second collider sits ahead of the body, along z.</param>
    public TestCar(string tag = "Player", float noseOffset = 6f)
    {
        // The root's collider is 4 long, so with the default offset the nose sits well clear of it
        // and one car can enter a trigger twice.
        root = new GameObject("Car") { tag = tag };
        rigidbody = root.AddComponent<Rigidbody>();
        root.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(2f, 1f, 4f);
        var nose = new GameObject("Nose");
        nose.transform.SetParent(root.transform, false);
        nose.transform.localPosition = new System.Numerics.Vector3(0f, 0f, noseOffset);
        nose.AddComponent<BoxCollider>();

        body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var crash = new GameObject("CrashSound");
        crash.transform.SetParent(root.transform, false);
        crashSound = crash.AddComponent<AudioSource>();
        root.AddComponent<Damage>(d => d.crash = crashSound);
        fractured = FracturedBody.Attach(root, body, Color.red, new System.Numerics.Vector3(1.8f, 1.3f, 4.2f));
        MoveTo(-40f);
    }

    /// <summary>
    /// Looked up on the root at each call; crashSound sits on a child and is a different source.
    /// </summary>
    public AudioSource destructionSound => root.GetComponent<AudioSource>()!;

    public void MoveTo(float z) => root.transform.position = new System.Numerics.Vector3(0f, 0.5f, z);
}
