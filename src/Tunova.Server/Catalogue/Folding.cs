using System.Text;

namespace Tunova.Server.Catalogue;

/// <summary>The folded form that keyword search compares, computed here so every database matches alike.</summary>
public static class Folding
{
    public static string Fold(string text) => text.Normalize(NormalizationForm.FormKC).ToLowerInvariant();
}
