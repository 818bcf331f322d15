using Velmoran.Platform.Content;

namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The kinds of object a level map can place.</summary>
    public KindRegistry Kinds { get; } = new();

    /// <summary>Templates by name, for what content names (drops, volleys, effects).</summary>
    public TemplateCatalogue Templates { get; } = new();

    private readonly Dictionary<Type, object> services = new();

    /// <summary>Keeps one object of the game's own for the engine's life (its level list, say),
    /// so the game needs no static state beyond its two global records.</summary>
    public void AddService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The object kept by <see cref="AddService{T}"/>, or null.</summary>
    public T? Service<T>() where T : class => services.GetValueOrDefault(typeof(T)) as T;
}
