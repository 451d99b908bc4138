/*
 * Tags each parsed JSON value; a boolean's value is its kind.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

public enum JsonKind { Object, Array, String, Number, True, False, Null }
