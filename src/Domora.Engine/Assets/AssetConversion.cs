using Domora.Engine.IO;
using Newtonsoft.Json;

namespace Domora.Engine.Assets;

/// <summary>Gives a loaded object as the type a caller asked for.</summary>
internal static class AssetConversion
{
    /// <summary>
    /// The object itself when it is a <typeparamref name="T"/>; a text asset also serves as its bytes or
    /// text, and a JSON text asset as its content deserialised into <typeparamref name="T"/>.
    /// </summary>
    public static T Convert<T>(string key, object asset, bool isJson)
        where T : class
    {
        if (asset is T same)
        {
            return same;
        }

        if (asset is TextAsset text)
        {
            if (typeof(T) == typeof(byte[]))
            {
                return (T)(object)text.Bytes;
            }

            if (typeof(T) == typeof(string))
            {
                return (T)(object)text.Text;
            }

            if (isJson)
            {
                return JsonConvert.DeserializeObject<T>(text.Text, ReflectionContractResolver.Settings)
                    ?? throw new InvalidCastException($"the JSON asset \"{key}\" holds null, not a {typeof(T).Name}");
            }
        }

        throw new InvalidCastException($"the asset \"{key}\" is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }
}
