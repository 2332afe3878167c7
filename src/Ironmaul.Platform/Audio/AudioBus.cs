namespace Ironmaul.Platform;

/// <summary>The two groups the mix is balanced in: music under the effects, each with its own volume.</summary>
public enum AudioBus { Effects, Music }
