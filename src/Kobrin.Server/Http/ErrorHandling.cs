using Microsoft.AspNetCore.Diagnostics;

namespace Kobrin.Server.Http;

/// <summary>A fault of the server itself still answers with an envelope (status 500) and is logged.</summary>
public static class ErrorHandling
{
    public static WebApplication UseKobrinErrors(this WebApplication app)
    {
        app.UseExceptionHandler(errors => errors.Run(async http =>
        {
            var fault = http.Features.Get<IExceptionHandlerFeature>()?.Error;
            var error = fault is BadHttpRequestException bad
                ? Errors.BadRequest(bad.Message)
                : Errors.ServerFault;
            await Envelope.Fail(error).ExecuteAsync(http);
        }));
        return app;
    }
}
