/*
 * Spawns a list of template objects under one root that outlives scene changes. Awake records the
 * instance and calls SpawnTemplates, which is static and searches for a spawner when there is no
 * live instance. Static fields carry the outcome from scene to scene, so a second spawner finds
 * didSpawn set and does nothing. ResetStatics has to run before the first spawn, since it creates
 * the list of names.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.App;

/// <summary>Spawns, once per run, the objects that live across every scene (settings, catalogues, loader).</summary>
public sealed class PtSpawnPersistentTemplates : Behaviour
{
    public SceneObject?[] templates = Array.Empty<SceneObject?>();

    public static PtSpawnPersistentTemplates? instance;
    public static bool didSpawn;
    public static SceneObject? persistentRoot;
    public static List<string> spawnedTemplatesList = null!; // the reset sets it

    protected internal override void Awake()
    {
        instance = this;
        SpawnTemplates();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void SpawnTemplates()
    {
        var spawner = instance != null && !instance.IsDestroyed ? instance : Engine.FindObjectOfType<PtSpawnPersistentTemplates>(true);
        if (spawner == null || didSpawn) return;
        // An empty list returns before didSpawn is set, so a later spawner that has templates can
        // still do the work.
        if (spawner.templates == null || spawner.templates.Length == 0) return;
        // Set before any Instantiate, so a call made while the templates are being created returns
        // at once.
        didSpawn = true;

        persistentRoot = new SceneObject("Persistent Objects");
        persistentRoot.Transform.Position = Vector3.Zero;
        persistentRoot.Transform.Rotation = Quaternion.Identity;
        persistentRoot.Transform.LocalScale = Vector3.One;
        persistentRoot.DontDestroyOnLoad();

        foreach (var template in spawner.templates)
        {
            // Templates are told apart by name: of two entries with the same name, the second is
            // skipped.
            if (template == null || spawnedTemplatesList.Contains(template.name)) continue;
            var obj = Engine.Instantiate(template);
            if (obj == null) continue;
            obj.Transform.Position = Vector3.Zero;
            obj.Transform.Rotation = Quaternion.Identity;
            obj.DontDestroyOnLoad();
            obj.Transform.SetParent(persistentRoot.Transform, true);
            spawnedTemplatesList.Add(template.name);
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        instance = null;
        didSpawn = false;
        persistentRoot = null;
        spawnedTemplatesList = new List<string>();
    }
}
