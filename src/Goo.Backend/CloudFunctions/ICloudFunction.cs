
namespace Goo.Backend.CloudFunctions;

// One named server-side function; its answer is the JSON value handed back to the client.
internal interface ICloudFunction
{
    string Name { get; }

    Task<FunctionResult> RunAsync(CloudFunctionCall call);
}
