namespace Domora.Engine.Obfuscation;

/// <summary>
/// The installed decryptors of protected code: the static scope (installed before the first scene)
/// and the dynamic scope (installed by the update pipeline before the logic loads).
/// </summary>
public static class ObfuscationRuntime
{
    /// <summary>The static-scope decryptor, or null before it is installed.</summary>
    public static Decryptor? StaticDecryptor { get; private set; }

    /// <summary>The dynamic-scope decryptor, or null before it is installed.</summary>
    public static Decryptor? DynamicDecryptor { get; private set; }

    /// <summary>Installs the static-scope decryptor, replacing an earlier one.</summary>
    public static void SetStaticDecryptor(Decryptor decryptor) => StaticDecryptor = decryptor;

    /// <summary>Installs the dynamic-scope decryptor, replacing an earlier one.</summary>
    public static void SetDynamicDecryptor(Decryptor decryptor) => DynamicDecryptor = decryptor;

    /// <summary>Opens a protected text of the static scope.</summary>
    /// <exception cref="InvalidOperationException">No static-scope decryptor is installed.</exception>
    public static string DecryptStatic(string protectedBase64) =>
        (StaticDecryptor ?? throw new InvalidOperationException("no static-scope decryptor is installed")).DecryptString(protectedBase64);

    /// <summary>Opens a protected text of the dynamic scope.</summary>
    /// <exception cref="InvalidOperationException">No dynamic-scope decryptor is installed.</exception>
    public static string DecryptDynamic(string protectedBase64) =>
        (DynamicDecryptor ?? throw new InvalidOperationException("no dynamic-scope decryptor is installed")).DecryptString(protectedBase64);

    /// <summary>Removes both decryptors.</summary>
    public static void Reset()
    {
        StaticDecryptor = null;
        DynamicDecryptor = null;
    }
}
