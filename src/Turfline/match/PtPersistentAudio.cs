using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>Background audio that lives across scene loads (menu music and the like).</summary>
public sealed class PtPersistentAudio : Behaviour
{
    static readonly List<PtPersistentAudio> all = new();

    public static int Count => all.Count;

    protected internal override void Awake()
    {
        all.Add(this);
        SceneObject.DontDestroyOnLoad();
    }

    protected internal override void OnDestroy() => all.Remove(this);

    /// <summary>Destroys every persistent audio object; a match brings its own sound.</summary>
    public static void DestroyAll()
    {
        for (int i = 0; i < all.Count; i++) SceneObject.Destroy(all[i].SceneObject);
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => all.Clear();
}
