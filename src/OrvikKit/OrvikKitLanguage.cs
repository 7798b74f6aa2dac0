namespace Orvik;

/// <summary>Languages the services can use in place of the system's. The stand-in speaks English only.</summary>
public enum OrvikKitLanguage
{
    English = 10,
}
