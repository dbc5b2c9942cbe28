using System.Text.Json.Serialization;

namespace Goo.Backend.CloudFunctions;

// What a cloud function answers. It is written straight into the response as its own envelope,
// with no type marker, instead of through an intermediate JSON tree.
[JsonDerivedType(typeof(ResponseData))]
[JsonDerivedType(typeof(UserDataResponse))]
internal abstract record FunctionResult;
