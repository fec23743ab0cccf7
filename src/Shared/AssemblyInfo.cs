namespace Holdem.Shared;
