/*
 * Assembles the licence page as one plain string from fixed data. Build first walks the component
 * table to print the credits, then appends the three licence texts under headings of its own. The
 * table and those headings are not linked: a component's licence label is only printed, never used
 * to pick a text. Adding or relicensing a component therefore means editing both the table and the
 * matching heading in Build, and a new kind of licence also needs its own constant and section.
 */
namespace Game.View;

/// <summary>The licence page's text: the third-party components inside the game and their licences.</summary>
public static class LicenceText
{
    public static readonly (string Component, string Licence, string Holder)[] Components =
    [
        ("raylib", "zlib", "Copyright (c) Ramon Santamaria (@raysan5)"),
        ("Raylib-cs", "zlib", "Copyright (c) Chris Dill and contributors"),
        ("R3", "MIT", "Copyright (c) Cysharp, Inc."),
        ("MessagePack-CSharp", "MIT", "Copyright (c) Yoshifumi Kawai and contributors"),
        (".NET runtime", "MIT", "Copyright (c) .NET Foundation and Contributors"),
        ("DejaVu Sans Condensed Bold (the typeface)", "Bitstream Vera", "Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved.\n  Bitstream Vera is a trademark of Bitstream, Inc. DejaVu changes are in public domain."),
    ];

    /// <summary>
    /// In a raw string the indentation of the closing quotes is stripped from each line, so the
    /// page shows this text flush left while the extra three spaces under the numbered points
    /// survive. Moving the closing quotes changes the indentation, or fails to compile if they
    /// stand further right than the text.
    /// </summary>
    public const string Zlib = """
        This software is provided 'as-is', without any express or
        implied warranty. In no event will the authors be held liable
        for any damages arising from the use of this software.

        Permission is granted to anyone to use this software for any
        purpose, including commercial applications, and to alter it and
        redistribute it freely, subject to the following restrictions:

        1. The origin of this software must not be misrepresented; you
           must not claim that you wrote the original software. If you
           use this software in a product, an acknowledgment in the
           product documentation would be appreciated but is not
           required.
        2. Altered source versions must be plainly marked as such, and
           must not be misrepresented as being the original software.
        3. This notice may not be removed or altered from any source
           distribution.
        """;

    public const string Mit = """
        Permission is hereby granted, free of charge, to any person
        obtaining a copy of this software and associated documentation
        files (the "Software"), to deal in the Software without
        restriction, including without limitation the rights to use,
        copy, modify, merge, publish, distribute, sublicense, and/or
        sell copies of the Software, and to permit persons to whom the
        Software is furnished to do so, subject to the following
        conditions:

        The above copyright notice and this permission notice shall be
        included in all copies or substantial portions of the Software.

        THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND,
        EXPRESS OR IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES
        OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND
        NONINFRINGEMENT. IN NO EVENT SHALL THE AUTHORS OR COPYRIGHT
        HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY,
        WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING
        FROM, OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR
        OTHER DEALINGS IN THE SOFTWARE.
        """;

    public const string BitstreamVera = """
        Permission is hereby granted, free of charge, to any person obtaining a copy
        of the fonts accompanying this license ("Fonts") and associated
        documentation files (the "Font Software"), to reproduce and distribute the
        Font Software, including without limitation the rights to use, copy, merge,
        publish, distribute, and/or sell copies of the Font Software, and to permit
        persons to whom the Font Software is furnished to do so, subject to the
        following conditions:

        The above copyright and trademark notices and this permission notice shall
        be included in all copies of one or more of the Font Software typefaces.

        The Font Software may be modified, altered, or added to, and in particular
        the designs of glyphs or characters in the Fonts may be modified and
        additional glyphs or characters may be added to the Fonts, only if the fonts
        are renamed to names not containing either the words "Bitstream" or the word
        "Vera".

        This License becomes null and void to the extent applicable to Fonts or Font
        Software that has been modified and is distributed under the "Bitstream
        Vera" names.

        The Font Software may be sold as part of a larger software package but no
        copy of one or more of the Font Software typefaces may be sold by itself.

        THE FONT SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS
        OR IMPLIED, INCLUDING BUT NOT LIMITED TO ANY WARRANTIES OF MERCHANTABILITY,
        FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT OF COPYRIGHT, PATENT,
        TRADEMARK, OR OTHER RIGHT. IN NO EVENT SHALL BITSTREAM OR THE GNOME
        FOUNDATION BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, INCLUDING
        ANY GENERAL, SPECIAL, INDIRECT, INCIDENTAL, OR CONSEQUENTIAL DAMAGES,
        WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF
        THE USE OR INABILITY TO USE THE FONT SOFTWARE OR FROM OTHER DEALINGS IN THE
        FONT SOFTWARE.

        Except as contained in this notice, the names of Gnome, the Gnome
        Foundation, and Bitstream Inc., shall not be used in advertising or
        otherwise to promote the sale, use or other dealings in this Font Software
        without prior written authorization from the Gnome Foundation or Bitstream
        Inc., respectively. For further information, contact: fonts at gnome dot
        org.
        """;

    /// <summary>The whole page: each component with its licence's name and holder, then each licence's text once.</summary>
    public static string Build()
    {
        // The page is put together anew on each call and nothing is cached.
        var text = new System.Text.StringBuilder();
        text.Append("Cubeway is built with these components:\n\n");
        // The licence name is followed by the word "licence" here, so the table holds the bare
        // name: "zlib" comes out as "- raylib (zlib licence)", with the holder on the next line,
        // indented by two spaces, and a blank line after it.
        foreach (var (component, licence, holder) in Components)
        {
            text.Append("- ").Append(component).Append(" (").Append(licence).Append(" licence)\n  ").Append(holder).Append("\n\n");
        }
        // The component names in this heading and the next are typed by hand and must agree with
        // the table's licence labels. The constants end without a line break, so the two appended
        // here finish the last line and leave one blank line before the next heading.
        text.Append("The zlib licence (raylib, Raylib-cs):\n\n").Append(Zlib).Append("\n\n");
        text.Append("The MIT licence (R3, MessagePack-CSharp, .NET runtime):\n\n").Append(Mit).Append("\n\n");
        // Last section, so a single line break ends the page.
        text.Append("The Bitstream Vera licence (the typeface):\n\n").Append(BitstreamVera).Append('\n');
        return text.ToString();
    }
}
