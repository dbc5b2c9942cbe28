namespace Goo.Online;

/// <summary>The answer of "getUserData": the envelope with the linked wallet in <see cref="data"/>.</summary>
public sealed class RootObject
{
    public string type = "";
    public bool success;
    public Data? data;

    /// <summary>The linked wallet's gamer tag and e-mail.</summary>
    public sealed class Data
    {
        public string email = "";
        public string gamertag = "";
    }
}
