using System.Globalization;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>The kinds of failure the command engine reports itself.</summary>
public enum SharedLogicExceptionType
{
    WRONG_COMMANDS_ORDER = 0,
    LOST_COMMANDS = 1,
    PROMO_CODE_ERROR = 2,
}

/// <summary>The command engine's own error: commands out of order or missing.</summary>
public class SharedLogicException : Exception
{
    public SharedLogicException(SharedLogicExceptionType exceptionType, string message) : base(message)
    {
        ExceptionType = exceptionType;
    }

    public SharedLogicExceptionType ExceptionType { get; set; }

    /// <summary>A command whose serial number is not the next one after the state's.</summary>
    public static SharedLogicException LostCommands(int stateSerial, int commandSerial, string commandType) =>
        new(SharedLogicExceptionType.LOST_COMMANDS, string.Create(CultureInfo.InvariantCulture,
            $"Some commands were lost. State command serial number: {stateSerial} current command serial number: {commandSerial} command type: {commandType}"));

    /// <summary>A replayed list whose serial numbers are not consecutive.</summary>
    public static SharedLogicException WrongCommandsOrder(int count, int expectedSerial, int actualSerial) =>
        new(SharedLogicExceptionType.WRONG_COMMANDS_ORDER, string.Create(CultureInfo.InvariantCulture,
            $"Wrong commands order. Commands in packet: {count} 'for loop' index: {expectedSerial} actual serial number: {actualSerial}"));
}
