namespace Platform.Core;

/// <summary>A named builder of an entity tree; instances are named "&lt;name&gt;(Clone)".</summary>
public sealed class Prefab(string name, Func<Engine, Entity> build)
{
    public string Name { get; } = name;
    internal Entity Build(Engine engine) => build(engine);
    public override string ToString() => Name;
}
