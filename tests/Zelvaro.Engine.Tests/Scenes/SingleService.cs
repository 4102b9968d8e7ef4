/*
 * Awake lets the first component claim the static instance and carry its object across scene
 * loads, while a later one destroys its own object. The instance stays set until its holder is
 * destroyed, so tests must clear it before they build scenes.
 */
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Engine.Tests;

/// <summary>A single-instance component that survives loads: the way the game's services publish themselves.</summary>
sealed class SingleService : MonoBehaviour
{
    public static SingleService? instance;
    public int starts;
    public int updates;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => starts++;
    protected override void Update() => updates++;

    protected override void OnDestroy()
    {
        // The check matters when a rejected copy is destroyed: it must not clear the original's
        // claim.
        if (instance == this) instance = null;
    }

    public static SingleService Create() => new GameObject("Services").AddComponent<SingleService>();
}
