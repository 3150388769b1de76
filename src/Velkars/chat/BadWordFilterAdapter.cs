using Velkars.Engine.Core;

namespace Velkars.Chat;

/// <summary>The profanity filter as chat and renaming see it.</summary>
public interface IBadWordFilter
{
}

/// <summary>The profanity filter adapter, a persistent scene service; it filters nothing until chat exists.</summary>
public class BadWordFilterAdapter : Behaviour, IBadWordFilter
{
}
