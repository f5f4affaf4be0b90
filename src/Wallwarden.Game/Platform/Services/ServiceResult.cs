using Wallwarden.Contracts;

namespace Wallwarden.Game.Platform.Services;

/// <summary>
/// The answer to one services call: a value, or an error with the server's code and name (or a
/// client-side one: timeout, unreachable, signed out). Never an exception.
/// </summary>
public sealed class ServiceResult<T>
{
    private ServiceResult(T? value, ServiceError? error, int status)
    {
        Value = value;
        Error = error;
        Status = status;
    }

    public bool Ok => Error is null;

    public T? Value { get; }

    public ServiceError? Error { get; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int Status { get; }

    /// <summary>True when the server answered with this error kind.</summary>
    public bool Is(ErrorCode code) => Error?.code == code.Code;

    public static ServiceResult<T> Success(T value, int status = 200) => new(value, null, status);

    public static ServiceResult<T> Failure(ServiceError error, int status) => new(default, error, status);

    public static ServiceResult<T> Failure(ErrorCode code, string message) => new(default, code.With(message), code.Status);

    public override string ToString() => Ok ? $"ok ({Status})" : $"{Error!.name} ({Status}): {Error.message}";
}
