using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Obfuscation;

// Protected code needs the static-scope decryptor before anything runs, so it is installed when the
// code has loaded, from the key built into the player.
public partial class initMain
{
    [RuntimeInitialize(RuntimeLoadPhase.BeforeSceneLoad)]
    private static void SetUpStaticSecretKey()
    {
        var key = BuiltinResources.Load<byte[]>("defaultStaticSecretKey");
        ObfuscationRuntime.SetStaticDecryptor(new Decryptor(key));
    }
}
