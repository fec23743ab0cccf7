/*
 * Serves as ReconnectWaitingControl's module type; the cover needs no data.
 */
using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.UI;

public sealed class ReconnectWaitingModule { }
