namespace Client;

/// <summary>
/// One option of the client's command line, as <see cref="ClientOptions.Parse"/> reads it and as
/// <c>--help</c> prints it.
/// </summary>
/// <param name="Names">Its spellings, e.g. "-h" and "--help".</param>
/// <param name="Argument">The name of the value that follows it in the help ("N", "URL"), or null for a switch.</param>
/// <param name="Help">Its help text; a line break starts a line under the first one.</param>
/// <param name="Refusal">The error when its value is missing or refused (null for a switch).</param>
/// <param name="Apply">Applies it with its value (empty for a switch): null once applied, else the error.</param>
internal sealed record ClientOption(string[] Names, string? Argument, string Help, string? Refusal, Func<ClientOptions, string, string?> Apply)
{
    /// <summary>An option that takes no value.</summary>
    public static ClientOption Switch(string[] names, string help, Action<ClientOptions> set) =>
        new(names, null, help, null, (options, _) =>
        {
            set(options);
            return null;
        });

    /// <summary>Reads an option's value; false refuses it.</summary>
    public delegate bool Reader<T>(string text, out T value);

    /// <summary>An option with a value that <paramref name="read"/> takes (then <paramref name="set"/>) or refuses with <paramref name="refusal"/>.</summary>
    public static ClientOption Valued<T>(string name, string argument, string help, string refusal, Reader<T> read, Action<ClientOptions, T> set) =>
        new([name], argument, help, refusal, (options, text) =>
        {
            if (!read(text, out T value)) return refusal;
            set(options, value);
            return null;
        });

    /// <summary>Its names and argument as the help's left column shows them: "-h, --help", "--frames N".</summary>
    public string Synopsis => string.Join(", ", Names) + (Argument == null ? "" : " " + Argument);
}
