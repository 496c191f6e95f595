namespace DipDye.Platform;

public static class TransformSearch
{
    /// <summary>The first descendant with this name, depth first; null when there is none.</summary>
    public static Transform? FindDeep(this Transform root, string name)
    {
        foreach (var child in root.children)
        {
            if (child.gameObject.name == name)
            {
                return child;
            }
            if (child.FindDeep(name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
