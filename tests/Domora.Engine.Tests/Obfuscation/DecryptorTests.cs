using System.Security.Cryptography;
using Domora.Engine.Obfuscation;

namespace Domora.Engine.Tests.Obfuscation;

public sealed class DecryptorTests : IDisposable
{
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(Decryptor.KeySize);

    public void Dispose() => ObfuscationRuntime.Reset();

    [Fact]
    public void AProtectedTextOpensWithItsKeyAndProtectingIsReproducible()
    {
        var protectedText = Decryptor.Protect(Key, "欢迎回家");

        Assert.Equal("欢迎回家", new Decryptor(Key).DecryptString(protectedText));
        Assert.Equal(protectedText, Decryptor.Protect(Key, "欢迎回家"));
        // Sixteen Base64 characters encode the first 12 bytes, so one extra character in the text
        // must already change the start of the output.
        Assert.NotEqual(protectedText[..16], Decryptor.Protect(Key, "欢迎回家!")[..16]);
    }

    [Theory]
    [InlineData("wrong-key")]
    [InlineData("changed-byte")]
    [InlineData("too-short")]
    public void AWrongKeyOrAChangedValueFailsTheCheck(string fault)
    {
        var value = Convert.FromBase64String(Decryptor.Protect(Key, "secret"));
        var decryptor = new Decryptor(fault == "wrong-key" ? RandomNumberGenerator.GetBytes(Decryptor.KeySize) : Key);
        if (fault == "changed-byte")
        {
            value[^1] ^= 1;
        }

        Assert.ThrowsAny<CryptographicException>(() => decryptor.Decrypt(fault == "too-short" ? value[..20] : value));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(33)]
    public void AKeyMustHaveThirtyTwoBytes(int length)
    {
        // A length of -1 stands for a null key. Assert.Throws matches the exact type, so an
        // ArgumentNullException would fail here.
        var key = length < 0 ? null : new byte[length];

        Assert.Throws<ArgumentException>(() => new Decryptor(key));
    }

    [Fact]
    public void EachScopeOpensWithTheDecryptorInstalledForIt()
    {
        var dynamicKey = RandomNumberGenerator.GetBytes(Decryptor.KeySize);
        var staticValue = Decryptor.Protect(Key, "static");
        var dynamicValue = Decryptor.Protect(dynamicKey, "dynamic");

        // This must come before the two installs below, as it needs an empty dynamic scope.
        Assert.Equal("no dynamic-scope decryptor is installed", Assert.Throws<InvalidOperationException>(() => ObfuscationRuntime.DecryptDynamic(dynamicValue)).Message);
        ObfuscationRuntime.SetStaticDecryptor(new Decryptor(Key));
        ObfuscationRuntime.SetDynamicDecryptor(new Decryptor(dynamicKey));

        Assert.Equal("static", ObfuscationRuntime.DecryptStatic(staticValue));
        Assert.Equal("dynamic", ObfuscationRuntime.DecryptDynamic(dynamicValue));
        // The dynamic key is installed too, yet the static scope must not fall back to it.
        Assert.ThrowsAny<CryptographicException>(() => ObfuscationRuntime.DecryptStatic(dynamicValue));
    }
}
