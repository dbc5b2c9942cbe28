namespace Goo.Online;

/// <summary>The parameter object of "getUserData", its fields in the order the backend documents.</summary>
public sealed record UserDataParameter(string client_id, string code_verifier, string grant_type, string redirect_uri, string code);
