namespace TubeDive.Engine.Physics;

/// <summary>Something kept in a <see cref="ColliderRegistry{T}"/>, which remembers where.</summary>
internal interface IRegistryEntry
{
    int RegistryIndex { get; set; }
}
