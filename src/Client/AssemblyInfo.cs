namespace Holdem;
