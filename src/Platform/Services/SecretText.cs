namespace Engine.Services;

/// <summary>Masks keys, tokens and ids before they reach a log line or a local sink.</summary>
public static class SecretText
{
    private const int ShownTail = 4;
    private const int ShortestWithTail = 12;

    /// <summary>"(empty)" for nothing; all stars for short values; else stars and the last four characters.</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return "(empty)";
        }

        return secret.Length < ShortestWithTail
            ? new string('*', secret.Length)
            : new string('*', secret.Length - ShownTail) + secret[^ShownTail..];
    }
}
