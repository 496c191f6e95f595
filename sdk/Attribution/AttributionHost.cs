namespace KivoSdk;

/// <summary>The attribution SDK's own scene object ("Prefabs/Attribution"); it only has to exist.</summary>
public sealed class AttributionHost : KivoBehaviour
{
    public const string TemplateName = "Prefabs/Attribution";
}
