namespace StarTrace.Services;

/// <summary>Marks this assembly for registration of its component kinds.</summary>
public static class ServicesAssembly
{
}
