using System.Runtime.CompilerServices;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The templates of one scene by name: effects, bullets and props that are cloned while playing. A builder
/// asks for a template with the code that makes it; the first ask in a scene builds it, every later ask
/// (from any builder) gets the same object. Templates are inactive and marked as templates.
/// </summary>
public sealed class TemplateRegistry
{
    static readonly ConditionalWeakTable<Scene, TemplateRegistry> registries = new();
    readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    readonly Scene scene;

    TemplateRegistry(Scene scene) { this.scene = scene; }

    /// <summary>The registry of a scene (made on first use; it goes with the scene).</summary>
    public static TemplateRegistry Of(Scene scene) => registries.GetValue(scene, s => new TemplateRegistry(s));

    /// <summary>The template of this name, built by <paramref name="build"/> if the scene has none yet (or it was destroyed).</summary>
    public SceneObject Get(string name, Func<Scene, SceneObject> build)
    {
        if (templates.TryGetValue(name, out var t) && t.Exists()) return t;
        return Add(name, build(scene));
    }

    /// <summary>A template built already; an error naming it when the scene has none.</summary>
    public SceneObject this[string name] =>
        templates.TryGetValue(name, out var t) && t.Exists() ? t
            : throw new KeyNotFoundException($"Scene \"{scene.Name}\" has no template \"{name}\".");

    public bool Contains(string name) => templates.TryGetValue(name, out var t) && t.Exists();

    /// <summary>Registers an object as the template of a name (makes it a template and hides it).</summary>
    public SceneObject Add(string name, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.IsTemplate = true;
        template.SetActive(false);
        templates[name] = template;
        return template;
    }
}
