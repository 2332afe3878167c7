namespace Ironmaul.Platform;

/// <summary>The sound device and one-shot sounds (placeholder until sound lands).</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Engine engine) { _ = engine; }
    internal void EndFrame() { }
}
