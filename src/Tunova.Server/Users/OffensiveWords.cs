using System.Text;

namespace Tunova.Server.Users;

/// <summary>
/// Slurs and obscenities a public nickname may not carry, in the languages our players write. Kept short on purpose:
/// it stops the obvious names, the operators' review handles the rest. Names are compared on their look-alike
/// <see cref="NicknameSkeleton"/> with accents, digits left over and underscores dropped, so case, "f_u_c_k", "b1tch"
/// or Cyrillic look-alikes do not get round it.
/// </summary>
public static class OffensiveWords
{
    /// <summary>Words refused wherever they stand in a name; none of them sits inside an everyday word.</summary>
    private static readonly string[] anywhere =
    [
        // English
        "fuck", "shit", "cunt", "nigger", "nigga", "faggot", "bitch", "whore", "slut", "asshole", "motherf", "retard", "hitler",
        // Korean
        "씨발", "병신", "개새끼", "좆", "지랄",
        // Spanish
        "hijodeputa", "putamadre", "pendejo", "maricon", "mierda", "cabron", "gilipollas",
        // French
        "putain", "salope", "connard", "encule", "batard",
        // German, Italian, Portuguese
        "hurensohn", "fotze", "wichser", "vaffanculo", "stronzo", "caralho", "buceta",
        // Russian, Chinese, Japanese
        "хуй", "пизд", "блядь", "傻逼", "操你", "まんこ", "ちんぽ",
    ];

    /// <summary>Short words that also sit inside innocent ones ("reputation", "computer", "grape"): refused only as the whole name.</summary>
    private static readonly string[] wholeName = ["puta", "pute", "fag", "dick", "cock", "rape", "nazi", "porn", "sex", "anus", "coño", "merde", "시발", "бля"];

    private static readonly string[] anywhereForms = [.. anywhere.Select(Form)];

    private static readonly HashSet<string> wholeNameForms = [.. wholeName.Select(Form)];

    /// <summary>Whether <paramref name="nickname"/> carries one of the words.</summary>
    public static bool Contains(string nickname)
    {
        var form = Form(nickname);
        return wholeNameForms.Contains(form) || anywhereForms.Any(word => form.Contains(word, StringComparison.Ordinal));
    }

    /// <summary>The skeleton decomposed, keeping letters only: accents, digits the skeleton left and underscores go.</summary>
    private static string Form(string text)
    {
        var letters = NicknameSkeleton.Of(text).Normalize(NormalizationForm.FormD).EnumerateRunes().Where(Rune.IsLetter);
        return string.Concat(letters.Select(rune => rune.ToString()));
    }
}
